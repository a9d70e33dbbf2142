/*
 * Steps the running tweens on each Update and drops those that report they are done. Tweens
 * register through Add as they are created. Those created by a callback during the pass wait in a
 * second list, which joins the first when the pass ends.
 */
namespace Qorra.Engine;

/// <summary>Advances running tweens once a frame, before layout.</summary>
internal static class TweenRunner
{
    private static readonly List<Tween> running = [];
    private static readonly List<Tween> added = [];
    private static bool updating;

    internal static int Count => running.Count + added.Count;

    internal static void Add(Tween t)
    {
        if (updating) added.Add(t);
        else running.Add(t);
    }

    internal static void Update()
    {
        if (running.Count == 0 && added.Count == 0) return;
        updating = true;
        try
        {
            float scaled = Time.DeltaTime, unscaled = Time.UnscaledDeltaTime;
            int keep = 0;
            for (int i = 0; i < running.Count; i++)
            {
                var t = running[i];
                // Packs survivors to the front in order; keep never passes i, so no unread tween
                // is overwritten.
                if (t.Step(t.Unscaled ? unscaled : scaled)) running[keep++] = t;
            }
            running.RemoveRange(keep, running.Count - keep);
        }
        finally
        {
            // Runs even if a step throws, so waiting tweens still join and later ones are added
            // directly.
            updating = false;
            running.AddRange(added);
            added.Clear();
        }
    }

    internal static int KillAll(object target, bool complete)
    {
        int n = 0;
        foreach (var list in new[] { running, added })
            for (int i = 0; i < list.Count; i++)
                if (ReferenceEquals(list[i].Target, target) && list[i].IsActive)
                {
                    // The tween stays in its list; its next Step returns false and Update drops
                    // it.
                    list[i].Kill(complete);
                    n++;
                }
        return n;
    }

    /// <summary>Drops every tween (a new loop starts fresh).</summary>
    internal static void Clear()
    {
        running.Clear();
        added.Clear();
    }
}
