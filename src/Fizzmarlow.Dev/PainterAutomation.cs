using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Qorra.Engine;
using Qorra.Engine.Desktop;
using Qorra.Larkspin.Painter;

namespace Fizzmarlow.Dev;

/// <summary>
/// What the end-to-end tests ask the painter's scenes through the automation channel: the library's cells
/// and page, the painting screen's state, its colour buttons, its sub-regions with their label positions on
/// screen, and the panels shown. Positions are window pixels, origin at the bottom left.
/// </summary>
internal static class PainterAutomation
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    [ModuleInitializer]
    internal static void Register()
    {
        AutomationState.Set("painter-cells", Cells);
        AutomationState.Set("painter-page", () => MainUiHandler.Instance is { } h ? string.Create(Inv, $"{h.Page} {h.MaxPages}{(h.IsLoadingPage ? " loading" : "")}") : "");
        AutomationState.Set("painter-panels", Panels);
        AutomationState.Set("painter-picture", Picture);
        AutomationState.Set("painter-progress", () => RegionsManager.Instance is { IsReady: true } r ? r.ProgressText : "");
        AutomationState.Set("painter-buttons", Buttons);
        AutomationState.Set("painter-regions", Regions);
        AutomationState.Set("painter-selected", () => RegionsManager.Instance?.clickedRegionIndex.ToString(Inv) ?? "");
        AutomationState.Set("painter-camera", Camera);
        AutomationState.Set("painter-download", () => PainterDownload.Instance is { } d ? (d.IsDone ? "done" : "running") : "none");
        AutomationState.Set("painter-music", () => Qorra.Larkspin.Painter.SoundManager.instance is { } s ? (s.IsMusicPlaying ? "playing" : "stopped") : "none");
    }

    /// <summary>The grid cells in view: "position kind number x y w h flags" (kind P picture, A promotion; flags L, C, S).</summary>
    private static string Cells()
    {
        var view = MainUiHandler.Instance?.view;
        if (view == null || !view.gridViewport.SceneObject.ActiveInHierarchy) return "";
        var bounds = DesktopHost.ScreenBounds(view.gridViewport);
        var sb = new StringBuilder();
        for (int i = 0; i < view.cells.Count; i++)
        {
            var c = view.cells[i];
            if (!c.rect.SceneObject.ActiveInHierarchy) continue;
            var b = DesktopHost.ScreenBounds(c.rect);
            float cy = b.Y + b.Height / 2;
            if (cy < bounds.Y || cy > bounds.YMax) continue;
            var flags = (c.locked.ActiveSelf ? "L" : "") + (c.complete.ActiveSelf ? "C" : "") + (c.started.ActiveSelf ? "S" : "");
            if (sb.Length > 0) sb.Append(';');
            sb.Append(Inv, $"{i} {(c.IsPromo ? 'A' : 'P')} {c.Number} {b.X:0.#} {b.Y:0.#} {b.Width:0.#} {b.Height:0.#} {(flags.Length == 0 ? "-" : flags)}");
        }
        return sb.ToString();
    }

    private static string Panels()
    {
        var names = new List<string>();
        foreach (var p in SceneObject.FindObjectsOfType<PainterPanel>())
            if (p.IsShown) names.Add(p.SceneObject.Name);
        return names.Count == 0 ? "none" : string.Join(';', names);
    }

    /// <summary>"none", "loading", "shown", "complete" or "leaving".</summary>
    private static string Picture()
    {
        var r = RegionsManager.Instance;
        if (r == null) return "none";
        if (r.IsLeaving) return "leaving";
        if (!r.IsReady) return "loading";
        return r.isComplete ? "complete" : "shown";
    }

    /// <summary>The colour buttons shown: "group x y w h done".</summary>
    private static string Buttons()
    {
        var r = RegionsManager.Instance;
        if (r is not { IsReady: true }) return "";
        var sb = new StringBuilder();
        foreach (var b in r.buttons)
        {
            if (!b.Object.ActiveInHierarchy) continue;
            var rect = DesktopHost.ScreenBounds(b.rect);
            if (sb.Length > 0) sb.Append(';');
            sb.Append(Inv, $"{b.group} {rect.X:0.#} {rect.Y:0.#} {rect.Width:0.#} {rect.Height:0.#} {(r.IsGroupComplete(b.group) ? 1 : 0)}");
        }
        return sb.ToString();
    }

    /// <summary>Every sub-region: "group sub x y coloured", (x, y) its label point in window pixels.</summary>
    private static string Regions()
    {
        var r = RegionsManager.Instance;
        if (r is not { IsReady: true } || r.info == null) return "";
        var sb = new StringBuilder();
        for (int g = 0; g < r.info.regions.Count; g++)
        for (int k = 0; k < r.info.regions[g].labels.Count; k++)
        {
            var p = r.labels.ScreenPoint(r.info.regions[g].labels[k]);
            bool coloured = PlayerPrefs.GetInt(GameConfig.SubRegionKey(r.folder, r.number, g, k), 0) == 1;
            if (sb.Length > 0) sb.Append(';');
            sb.Append(Inv, $"{g} {k} {p.X:0.#} {p.Y:0.#} {(coloured ? 1 : 0)}");
        }
        return sb.ToString();
    }

    private static string Camera()
    {
        var cam = Qorra.Engine.Camera.Main;
        if (cam == null || RegionsManager.Instance == null) return "";
        var p = cam.Transform.Position;
        return string.Create(Inv, $"{p.X:0.##} {p.Y:0.##} {cam.OrthographicSize:0.##}");
    }
}
