using System.Collections;
using Qorra.Engine;

namespace Dunmoor;

/// <summary>
/// The "like us" button: opens the makers' page in the social network's app through its deep link, and when
/// the app did not leave the screen within a second (nothing took the link, as on the desktop, which refuses
/// such links) opens the page in the browser instead.
/// </summary>
public sealed class FBLike : Component
{
    /// <summary>The app went to the background (or came back) since the page was opened.</summary>
    public bool leftApp;

    /// <summary>The makers' profile in the social network's app.</summary>
    public string profileDeepLink = "fb://page/fizzmarlow";

    /// <summary>The same profile on the web.</summary>
    public string profileWebUrl = "https://www.facebook.com/fizzmarlow";

    private RoutineHandle? pending;

    protected override void OnPause(bool paused) => leftApp = true;

    public void FBPageLikeAction()
    {
        StopRoutine(pending);
        pending = StartRoutine(OpenPage());
    }

    private IEnumerator OpenPage()
    {
        leftApp = false;
        DeviceServices.Current.OpenUrl(profileDeepLink);
        yield return new WaitSeconds(1f);
        if (leftApp) leftApp = false;
        else DeviceServices.Current.OpenUrl(profileWebUrl);
        pending = null;
    }
}
