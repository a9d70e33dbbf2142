namespace Qorra.Engine;

/// <summary>Runs layout passes: every frame for changed groups, or at once for a subtree on request.</summary>
public static class LayoutRebuilder
{
    [ThreadStatic] private static List<UiRect>? scratch;

    /// <summary>Lays out a rect's subtree now (groups and fitters), whether or not anything changed.</summary>
    public static void ForceRebuild(UiRect rect)
    {
        var list = scratch ??= [];
        list.Clear();
        Collect(rect, list);
        for (int i = list.Count - 1; i >= 0; i--)
            if (list[i].LayoutGroup is { Enabled: true } g) g.CalculatePreferred();
        for (int i = 0; i < list.Count; i++) ApplyNode(list[i]);
        for (int i = 0; i < list.Count; i++) StoreNode(list[i]);
        list.Clear();
    }

    /// <summary>Lays out the canvas's changed groups; the list is its layout nodes in hierarchy order.</summary>
    internal static void Run(Canvas canvas)
    {
        int n = canvas.LayoutNodeCount;
        if (n == 0) return;
        var nodes = canvas.Nodes;
        var idx = canvas.LayoutNodes;
        bool any = false;
        for (int i = 0; i < n && !any; i++)
        {
            var r = nodes[idx[i]];
            if (r.LayoutGroup is { Enabled: true } g && g.CheckDirty()) any = true;
            else if (r.Fitter is { Enabled: true } f && f.CheckDirty(r)) any = true;
        }
        if (!any) return;
        for (int i = n - 1; i >= 0; i--)
            if (nodes[idx[i]].LayoutGroup is { Enabled: true } g) g.CalculatePreferred();
        for (int i = 0; i < n; i++) ApplyNode(nodes[idx[i]]);
        for (int i = 0; i < n; i++) StoreNode(nodes[idx[i]]);
    }

    private static void ApplyNode(UiRect r)
    {
        if (r.Fitter is { Enabled: true } f) f.Apply(r);
        if (r.LayoutGroup is { Enabled: true } g) g.Apply();
    }

    private static void StoreNode(UiRect r)
    {
        if (r.LayoutGroup is { Enabled: true } g) g.StoreSignature();
        if (r.Fitter is { Enabled: true } f) f.StoreSignature(r);
    }

    private static void Collect(UiRect rect, List<UiRect> list)
    {
        if (rect.LayoutGroup != null || rect.Fitter != null) list.Add(rect);
        var kids = rect.SceneObject.Children;
        for (int i = 0; i < kids.Count; i++)
        {
            var k = kids[i];
            if (!k.ActiveSelf) continue;
            if (k.GetComponent<UiRect>() is { } r) Collect(r, list);
        }
    }
}
