using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Lays a screen out again when its rect turns from portrait to landscape (wider than tall) or back. The
/// builders build the portrait layout, so nothing is applied while the window stays portrait (and what
/// others set on the built rects, such as room for a banner, stays as it is).
/// </summary>
public sealed class OrientationLayout : Component
{
    /// <summary>Lays the screen out; the argument is true for a landscape rect.</summary>
    public Action<bool>? apply;

    private bool landscape;

    public bool IsLandscape => landscape;

    protected override void OnCreated() => Check(false);

    // Once everything below has been created too: components created later may have re-claimed their rects.
    protected override void OnStart()
    {
        if (landscape) Check(true);
        else Check(false);
    }

    // Before the layout stage of the frame, so a resized window is laid out in the same frame.
    protected override void OnLateUpdate() => Check(false);

    private void Check(bool force)
    {
        var rect = GetComponent<UiRect>();
        if (rect == null || apply == null || rect.Width <= 0 || rect.Height <= 0) return;
        bool now = rect.Width > rect.Height;
        if (now == landscape && !force) return;
        landscape = now;
        apply(now);
    }
}
