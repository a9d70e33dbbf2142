using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Calls its layout once for the shape of its rect (landscape when wider than tall) and again whenever the
/// window turns from one shape to the other, so a builder can lay a screen out for both.
/// </summary>
public sealed class OrientationLayout : Component
{
    /// <summary>Lays the screen out; the argument is true for a landscape rect.</summary>
    public Action<bool>? apply;

    private int applied = -1;

    public bool IsLandscape => applied == 1;

    protected override void OnCreated() => Check();

    // Once everything below has been created too (components created later may have re-claimed their rects).
    protected override void OnStart()
    {
        applied = -1;
        Check();
    }

    // Before the layout stage of the frame, so a resized window is laid out in the same frame.
    protected override void OnLateUpdate() => Check();

    public void Check()
    {
        var rect = GetComponent<UiRect>();
        if (rect == null || apply == null) return;
        int landscape = rect.Width > rect.Height ? 1 : 0;
        if (landscape == applied) return;
        applied = landscape;
        apply(landscape == 1);
    }
}
