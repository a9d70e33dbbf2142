using System.Collections;
using Qorra.Engine;

namespace Qorra;

/// <summary>
/// Switches between the screens (exactly one is current), keeps the back stack, answers the back key and
/// runs the in-game ad-break timer.
/// </summary>
public sealed class ScreenManager : SingletonComponent<ScreenManager>
{

    public string homeScreenId = GameIds.Screens.Main;

    /// <summary>The configured screens; the second one is the game screen.</summary>
    public List<Screen> screens = [];

    /// <summary>Seconds on the game screen before an ad break.</summary>
    public int DelayForAdBreak = 180;

    /// <summary>The rewarded-ad timer button, once the game has one.</summary>
    public IRewardedAdTimer? rewardedAdTimer;

    private List<string> backStack = [];
    private Screen? currentScreen;
    private int timePassedSinceAd;

    public RoutineHandle? AdBreakRoutine { get; private set; }

    /// <summary>(from-screen id, to-screen id), while switching away from a current screen.</summary>
    public event Action<string, string>? OnSwitchingScreens;

    /// <summary>The id of the screen being shown, after every switch.</summary>
    public event Action<string>? OnShowingScreen;

    public string HomeScreenId => homeScreenId;

    public string CurrentScreenId => currentScreen?.Id ?? "";

    public IReadOnlyList<string> BackStack => backStack;

    public int TimePassedSinceAd
    {
        get => timePassedSinceAd;
        internal set => timePassedSinceAd = value;
    }

    protected override void OnStart()
    {
        backStack = [];
        foreach (var screen in screens)
        {
            _ = screen.CG;
            screen.Initialize();
            screen.SceneObject.SetActive(true);
            screen.Hide(false, true);
        }
        Show(homeScreenId, false, true);
    }

    protected override void OnUpdate()
    {
        // A full-screen ad owns the back key while it is on show (and in the frame it closes).
        if (!Input.BackPressed || AdsHook.IsShowingFullScreenAd) return;
        if (PopupManager.Exists && PopupManager.Instance!.CloseActivePopup()) return;
        if (CurrentScreenId == homeScreenId) AskToQuit();
        else Back();
    }

    public const string QuitTitle = "Quit Fizzmarlow?";
    public const string QuitMessage = "Your pictures are saved.";

    /// <summary>The popup that asks before the back key quits from the home screen; empty: quit at once.</summary>
    public string quitConfirmPopupId = "";

    /// <summary>Back on the home screen: asks first when a confirm popup is set, and quits on "Quit".</summary>
    public void AskToQuit()
    {
        if (quitConfirmPopupId.Length > 0 && PopupManager.Exists &&
            PopupManager.Instance!.TryShow(quitConfirmPopupId, [QuitTitle, QuitMessage, "Quit", "Stay"], OnQuitAnswered))
            return;
        Application.Quit();
    }

    private static void OnQuitAnswered(bool cancelled, object[]? outData)
    {
        if (!cancelled && outData is { Length: > 0 } && outData[0] is GameIds.Popups.ConfirmedAnswer) Application.Quit();
    }

    public void Show(string screenId)
    {
        if (CurrentScreenId == screenId) return;
        Show(screenId, false, false);
        if (screenId == GameIds.Screens.Game) setupAdBreakRoutine();
        rewardedAdTimer?.SetupRoutine();
    }

    public void Back()
    {
        if (backStack.Count == 0)
        {
            Log.Warning("[ScreenController] There is no screen on the back stack to go back to.");
            return;
        }
        string id = backStack[^1];
        backStack.RemoveAt(backStack.Count - 1);
        Show(id, true, false);
        if (timePassedSinceAd > 45) AdsHook.ShowInterstial();
        stopAdBreakRoutine();
        if (screens.Count > 1 && screens[1] is IFillAnimationScreen game) game.StopFillAnimationRoutines();
    }

    public void BackTo(string screenId)
    {
        while (backStack.Count > 0 && backStack[^1] != screenId) backStack.RemoveAt(backStack.Count - 1);
        if (backStack.Count == 0)
        {
            Home();
            return;
        }
        Back();
    }

    public void Home()
    {
        if (CurrentScreenId == homeScreenId) return;
        Show(homeScreenId, true, false);
        ClearBackStack();
        // No "LevelCompleted" here: the game sends it when a picture is finished, however the player leaves.
        if (timePassedSinceAd > 30) AdsHook.ShowInterstial();
    }

    /// <summary>
    /// (Re)starts the ad-break count. A count still running (Home does not stop it) is stopped first: two
    /// counts would add two per second and could step over the delay, so the ad break would never come.
    /// </summary>
    public void setupAdBreakRoutine()
    {
        if (AdBreakRoutine != null) StopRoutine(AdBreakRoutine);
        timePassedSinceAd = 0;
        AdBreakRoutine = StartRoutine(CheckAndShowAd());
    }

    public void stopAdBreakRoutine()
    {
        if (AdBreakRoutine != null) StopRoutine(AdBreakRoutine);
        rewardedAdTimer?.RemoveRoutines();
    }

    internal void Show(string screenId, bool back, bool immediate)
    {
        var screen = GetScreenById(screenId);
        if (screen == null)
        {
            Log.Error("[ScreenController] Could not find screen with the given screenId: " + screenId);
            return;
        }
        if (currentScreen != null)
        {
            currentScreen.Hide(back, immediate);
            if (!back) backStack.Add(currentScreen.Id);
            OnSwitchingScreens?.Invoke(currentScreen.Id, screenId);
        }
        screen.Show(back, immediate);
        currentScreen = screen;
        OnShowingScreen?.Invoke(screenId);
    }

    internal void ClearBackStack() => backStack.Clear();

    internal Screen? GetScreenById(string id)
    {
        foreach (var s in screens)
            if (string.Equals(s.Id, id, StringComparison.Ordinal)) return s;
        Log.Error("[ScreenTransitionController] No Screen exists with the id " + id);
        return null;
    }

    internal IEnumerator CheckAndShowAd()
    {
        while (timePassedSinceAd != DelayForAdBreak)
        {
            // Seconds of play: time with the window away does not bring the break closer.
            yield return new WaitUnpausedSeconds(1f);
            timePassedSinceAd++;
        }
        if (AdsHook.IsInterstitialReadyForAnyNetwork())
        {
            if (PopupManager.Exists) PopupManager.Instance!.Show("AdBreak");
        }
        else
        {
            AdBreakRoutine = null; // this routine ends here; the restart must not stop it mid-step
            setupAdBreakRoutine();
        }
    }
}
