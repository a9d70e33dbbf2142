/*
 * Holds several screens and keeps one of them current. Initialize prepares and hides them, then
 * shows the first list entry. Later switches arrive by id at the public ShowSubScreen, which finds
 * the entry and passes it to the private overload, where currentSubScreen changes. OnShowing and
 * OnHiding are forwarded to the current screen.
 */
namespace Qorra.Larkspin;

/// <summary>The home screen: a container of sub screens (library, my works) switched by the bottom bar.</summary>
public sealed class MainScreen : Screen
{
    /// <summary>A sub screen and its tab in the bottom bar.</summary>
    public sealed class SubScreen
    {
        public Screen? screen;
        public MainScreenSubNavButton? navButton;

        public SubScreen()
        {
        }

        public SubScreen(Screen screen, MainScreenSubNavButton? navButton)
        {
            this.screen = screen;
            this.navButton = navButton;
        }
    }

    /// <summary>In tab order, left to right.</summary>
    public List<SubScreen> subScreens = [];

    private SubScreen? currentSubScreen;

    public Screen? CurrentSubScreen => currentSubScreen?.screen;

    public override void Initialize()
    {
        base.Initialize();
        foreach (var sub in subScreens)
        {
            if (sub.screen == null) continue;
            sub.screen.Initialize();
            sub.screen.SceneObject.SetActive(true);
            sub.screen.Hide(false, true);
        }
        if (subScreens.Count > 0) ShowSubScreen(subScreens[0], true);
    }

    /// <summary>Bound to the bottom bar's tabs.</summary>
    public void ShowSubScreen(string subScreenId)
    {
        foreach (var sub in subScreens)
        {
            if (sub.screen == null || sub.screen.Id != subScreenId) continue;
            // Choosing the current tab again does nothing; without this check the same screen
            // would be hidden and shown again.
            if (!ReferenceEquals(sub, currentSubScreen)) ShowSubScreen(sub, false);
            return;
        }
    }

    private void ShowSubScreen(SubScreen subScreen, bool immediate)
    {
        bool back = true;
        if (currentSubScreen != null)
        {
            // List order decides the direction: from index 1 to 0 gives back = true, from 0 to 1
            // false. This must run before currentSubScreen is overwritten, as the old entry is
            // also hidden and deselected through it.
            back = subScreens.IndexOf(subScreen) < subScreens.IndexOf(currentSubScreen);
            currentSubScreen.screen?.Hide(back, immediate);
            currentSubScreen.navButton?.SetSelected(false);
        }
        subScreen.screen?.Show(back, immediate);
        subScreen.navButton?.SetSelected(true);
        currentSubScreen = subScreen;
    }

    public override void OnShowing() => currentSubScreen?.screen?.OnShowing();

    public override void OnHiding() => currentSubScreen?.screen?.OnHiding();
}
