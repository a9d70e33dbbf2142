using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Keeps the lasting save notice clear of the bars of the screen shown: under the library's top bar and category
/// strip (right of the rail in a landscape window), under the game's top bar, and as tall as its text needs.
/// </summary>
public sealed class SaveNoticePlacement : Component
{
    public UiRect? notice;
    public UiText? text;
    public float gap = 12f;
    public float padding = 24f;
    public float minHeight = 120f;

    protected override void OnLateUpdate()
    {
        if (notice == null || !notice.SceneObject.ActiveInHierarchy || notice.ParentRect is not { } parent) return;
        bool onMain = ScreenManager.Exists && ScreenManager.Instance!.CurrentScreenId == GameIds.Screens.Main;
        bool landscape = parent.Width > parent.Height;
        float top = onMain ? MainScreenBuilder.TopBarHeight + MainScreenBuilder.CategoryStripHeight : GameScreenBuilder.TopBarHeight;
        float left = onMain && landscape ? MainScreenBuilder.NavRailWidth : 0;
        notice.AnchoredPosition = new Vector2(left / 2, -top - gap);
        float height = minHeight;
        if (text != null && text.Text.Length > 0) height = MathF.Max(minHeight, MathF.Ceiling(text.PreferredHeight) + 2 * padding);
        var size = new Vector2(-2 * Look.Margin - left, height);
        if (notice.SizeDelta != size) notice.SizeDelta = size;
    }
}
