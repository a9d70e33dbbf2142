using System.Numerics;
using Qorra.Engine;

namespace Qorra.Theme;

/// <summary>
/// A strip of tabs that scrolls sideways: the categories of the picture-by-number library and of the
/// painter's. The tabs sit side by side at their own widths, from the given side padding.
/// </summary>
public static class TabStrip
{
    /// <param name="strip">The strip's rect; it takes the drags and clips the tabs.</param>
    /// <param name="padding">Room before the first tab and after the last.</param>
    /// <param name="fillHeight">Whether each tab is as tall as the strip.</param>
    /// <param name="endPadding">Room after the last tab when it differs (room for a fade to clear).</param>
    public static (ScrollView Scroll, UiRect Tabs) Build(UiRect strip, float padding, bool fillHeight, float? endPadding = null)
    {
        UiBuild.Image(strip, Color.Clear, receivesInput: true);
        strip.SceneObject.AddComponent<ClipRect>();
        var scroll = strip.SceneObject.AddComponent<ScrollView>();
        scroll.Vertical = false;
        var tabs = UiBuild.Rect(strip.SceneObject, "tabs", UiAnchor.LeftStretch);
        var row = tabs.SceneObject.AddComponent<HorizontalLayout>();
        row.Padding = new Padding(padding, endPadding ?? padding, 0, 0);
        row.ControlChildWidth = true;
        if (fillHeight)
        {
            row.ControlChildHeight = true;
            row.ForceExpandHeight = true;
        }
        row.ChildAlignment = TextAnchor.MiddleLeft;
        tabs.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        scroll.Content = tabs;
        return (scroll, tabs);
    }
}
