/*
 * Runs the UI's share of a frame in stages that build on each other. The event stage sorts the
 * root canvases and refreshes their sizes before input is processed. The layout stage then sorts
 * again and, where needed, flattens each object tree into parallel node arrays. The mesh stage
 * fills those arrays with inherited alpha, input and clip state and updates graphics, and the
 * render stage turns the result into draw entries. Mesh and render reuse the sorted list and trees
 * as they stand, so layout must come first.
 */
namespace Qorra.Engine;

/// <summary>
/// The UI's part of the frame: pointer events, tweens and layout, mesh rebuilds of changed graphics, and one
/// render pass per canvas. Every stage walks cached arrays and allocates nothing when nothing changed.
/// </summary>
internal sealed class UiSystem : IFrameSystem
{
    private static UiSystem? instance;
    private readonly List<Canvas> canvases = [];
    /// <summary>
    /// Tree version seen by the last walk. Setting it to -1 makes the next layout stage flatten the
    /// trees again.
    /// </summary>
    private int walkedHierarchyVersion = -1;
    /// <summary>
    /// Only the first sortedCount slots are valid; later ones may still hold canvases from an
    /// earlier sort.
    /// </summary>
    private Canvas[] sorted = new Canvas[8];
    private int sortedCount;
    /// <summary>
    /// Static, so a change can be counted even while no system exists; each instance compares it
    /// with its own walkedUiVersion.
    /// </summary>
    private static int hierarchyVersion;
    private int walkedUiVersion = -1;

    public int Order => 100;

    /// <summary>The system of the most recently started loop (or a stand-in before any loop exists).</summary>
    public static UiSystem Instance => instance ??= new UiSystem();

    public UiSystem()
    {
        // Canvases made before this loop existed carry over; those of a finished loop are gone.
        if (instance != null)
            foreach (var c in instance.canvases)
                if (!c.SceneObject.IsDestroyed && !c.IsDestroyed) canvases.Add(c);
        // Assigned only after the copy above, which still reads the previous instance.
        instance = this;
        TweenRunner.Clear();
    }

    internal EventSystem Events { get; } = new();

    internal IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Canvases sorted by sort order, bottom first (valid after the layout stage).</summary>
    internal ReadOnlySpan<Canvas> SortedCanvases => sorted.AsSpan(0, sortedCount);

    internal static void HierarchyChanged() => hierarchyVersion++;

    /// <summary>
    /// Goes through Instance, so a canvas registered before any loop creates the system that holds
    /// it. A repeated registration adds no second entry but still forces a new walk.
    /// </summary>
    internal static void Register(Canvas canvas)
    {
        var s = Instance;
        if (!s.canvases.Contains(canvas)) s.canvases.Add(canvas);
        s.walkedHierarchyVersion = -1;
    }

    /// <summary>
    /// Reads the field rather than Instance, so removing a canvas never creates a system.
    /// </summary>
    internal static void Unregister(Canvas canvas)
    {
        if (instance == null) return;
        instance.canvases.Remove(canvas);
        instance.walkedHierarchyVersion = -1;
    }

    /// <summary>
    /// Does not flatten the trees itself: a canvas's node arrays still date from its last walk.
    /// </summary>
    public void EventStage()
    {
        SortCanvases();
        for (int c = 0; c < sortedCount; c++) sorted[c].UpdateSize();
        Events.Process(this);
    }

    public void LayoutStage()
    {
        TweenRunner.Update();
        // Sorted again because event handling and tweens may have added, disabled or reordered
        // canvases since the event stage.
        SortCanvases();
        // The flattened trees stay valid until objects are added, removed, moved or (de)activated.
        int hv = SceneObject.HierarchyVersion;
        bool rewalk = hv != walkedHierarchyVersion || hierarchyVersion != walkedUiVersion;
        // Both versions are stored before layout runs, so a hierarchy change made during layout
        // leaves them behind and triggers a walk on the next frame.
        walkedHierarchyVersion = hv;
        walkedUiVersion = hierarchyVersion;
        for (int c = 0; c < sortedCount; c++)
        {
            var canvas = sorted[c];
            canvas.UpdateSize();
            // The zero count catches a canvas that has never been walked; a walked one holds at
            // least its own rect.
            if (rewalk || canvas.NodeCount == 0) Walk(canvas);
            LayoutRebuilder.Run(canvas);
        }
    }

    public void MeshStage()
    {
        for (int c = 0; c < sortedCount; c++)
        {
            var canvas = sorted[c];
            var nodes = canvas.Nodes;
            int n = canvas.NodeCount;
            // All rects are brought up to date first, because the clip calculation in
            // ComputeNodeState reads their world bounds.
            for (int i = 0; i < n; i++) nodes[i].EnsureUpdated();
            ComputeNodeState(canvas);
            for (int i = 0; i < n; i++)
            {
                var g = nodes[i].Graphic;
                if (g == null || !g.Enabled) continue;
                g.RebuildIfDirty(canvas);
                g.UpdateWorld(canvas.Alpha[i]);
            }
        }
    }

    public void RenderStage(RenderList list)
    {
        for (int c = 0; c < sortedCount; c++)
        {
            var canvas = sorted[c];
            // Checked again because a canvas can be destroyed or disabled after the sort.
            if (canvas.SceneObject.IsDestroyed || !canvas.IsActiveAndEnabled) continue;
            if (canvas.RenderMode == CanvasRenderMode.RenderTarget && (canvas.TargetTexture == null || canvas.TargetTexture.IsDisposed)) continue;
            list.BeginPass(canvas.MakePass());
            var nodes = canvas.Nodes;
            int n = canvas.NodeCount;
            for (int i = 0; i < n; i++)
            {
                var g = nodes[i].Graphic;
                if (g == null || !g.Enabled || canvas.Alpha[i] <= 0) continue;
                var verts = g.WorldVertices;
                if (verts.Length == 0) continue;
                if (canvas.HasClip[i])
                {
                    var clip = canvas.ClipRects[i];
                    // An empty clip hides the graphic entirely, so nothing is added for it.
                    if (clip.IsEmpty) continue;
                    list.Add(verts, g.WorldIndices, g.DrawTexture, g.Material, clip);
                }
                else list.Add(verts, g.WorldIndices, g.DrawTexture, g.Material);
            }
        }
    }

    /// <summary>
    /// Refills the list by insertion sort. The strict comparison keeps canvases of equal order in
    /// registration order: orders 5, 0, 5 become 0, 5, 5 with the earlier 5 still first. Growing
    /// the array needs no copy, since filling restarts at zero.
    /// </summary>
    private void SortCanvases()
    {
        if (sorted.Length < canvases.Count) sorted = new Canvas[canvases.Count * 2];
        sortedCount = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.SceneObject.IsDestroyed || !c.IsActiveAndEnabled) continue;
            // A canvas inside another canvas is drawn as part of it.
            if (!c.IsRootCanvas) continue;
            int j = sortedCount++;
            while (j > 0 && sorted[j - 1].SortOrder > c.SortOrder)
            {
                sorted[j] = sorted[j - 1];
                j--;
            }
            sorted[j] = c;
        }
    }

    /// <summary>Flattens the canvas's active tree into its node arrays, in draw order.</summary>
    private static void Walk(Canvas canvas)
    {
        canvas.NodeCount = 0;
        canvas.LayoutNodeCount = 0;
        // The canvas's own rect becomes node 0 with no parent, which is why its children are
        // walked with parent index 0.
        Add(canvas, canvas.Rect, -1);
        WalkChildren(canvas, canvas.SceneObject, 0);
    }

    private static int Add(Canvas canvas, UiRect rect, int parent)
    {
        int i = canvas.NodeCount;
        canvas.EnsureNodeCapacity(i + 1);
        canvas.Nodes[i] = rect;
        canvas.ParentIndex[i] = parent;
        canvas.NodeCount = i + 1;
        if (rect.LayoutGroup != null || rect.Fitter != null) canvas.AddLayoutNode(i);
        return i;
    }

    /// <summary>
    /// Depth-first, parent before children, so a parent's index is always lower than its child's.
    /// An inactive or destroyed child drops its whole subtree.
    /// </summary>
    private static void WalkChildren(Canvas canvas, SceneObject obj, int parent)
    {
        var kids = obj.Children;
        for (int k = 0; k < kids.Count; k++)
        {
            var child = kids[k];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var rect = child.GetComponent<UiRect>();
            // An object without a UiRect gets no node; its children attach to the nearest ancestor
            // that has one.
            int idx = rect != null ? Add(canvas, rect, parent) : parent;
            WalkChildren(canvas, child, idx);
        }
    }

    /// <summary>Alpha, input flags and clip of every node from its ancestors' opacity groups and clip rects.</summary>
    private static void ComputeNodeState(Canvas canvas)
    {
        int n = canvas.NodeCount;
        var nodes = canvas.Nodes;
        int w = canvas.PixelWidth, h = canvas.PixelHeight;
        // One forward pass is enough, because each parent's state is already final when its
        // children read it.
        for (int i = 0; i < n; i++)
        {
            int p = canvas.ParentIndex[i];
            float a = p >= 0 ? canvas.Alpha[p] : 1f;
            bool input = p < 0 || canvas.ReceivesInput[p];
            bool interact = p < 0 || canvas.Interactable[p];
            bool hasClip = p >= 0 && canvas.HasClip[p];
            var clip = hasClip ? canvas.ClipRects[p] : default;
            var r = nodes[i];
            if (r.Group is { Enabled: true } g)
            {
                // With parent alpha 0.5 and group alpha 0.4, the node gets 0.2, or 0.4 when parent
                // groups are ignored. Clipping is inherited either way.
                if (g.IgnoreParentGroups)
                {
                    a = g.Alpha;
                    input = g.ReceivesInput;
                    interact = g.Interactable;
                }
                else
                {
                    a *= g.Alpha;
                    input &= g.ReceivesInput;
                    interact &= g.Interactable;
                }
            }
            if (r.Clip is { Enabled: true })
            {
                var b = r.WorldBounds;
                // Rounds outward to whole pixels, with a tolerance that stops float noise from
                // adding a pixel: a left edge of 9.9995 gives 10, not 9, and a right edge of
                // 20.0004 gives 20, not 21.
                int x0 = (int)MathF.Floor(b.XMin + 0.001f), y0 = (int)MathF.Floor(b.YMin + 0.001f);
                int x1 = (int)MathF.Ceiling(b.XMax - 0.001f), y1 = (int)MathF.Ceiling(b.YMax - 0.001f);
                // Limited to the canvas's pixels, then to the inherited clip, so a nested clip can
                // only shrink the visible area.
                var own = RectInt.Intersect(new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0)), new RectInt(0, 0, w, h));
                clip = hasClip ? RectInt.Intersect(clip, own) : own;
                hasClip = true;
            }
            canvas.Alpha[i] = a;
            canvas.ReceivesInput[i] = input;
            canvas.Interactable[i] = interact;
            canvas.HasClip[i] = hasClip;
            canvas.ClipRects[i] = clip;
        }
    }
}
