using System.Collections;

namespace Qorra.Engine;

/// <summary>
/// Runs routines and delayed calls. A routine runs to its first yield at once when started; after that it is
/// only resumed in a later frame than the one it yielded in (a yielded nested enumerator runs at once, and
/// its parent continues as soon as it ends). All lists are reused, so idle frames allocate nothing.
/// </summary>
internal static class RoutineScheduler
{
    /// <summary>
    /// A value type, so a change made to a copy is lost until it is written back to the list.
    /// </summary>
    private struct DelayedCall
    {
        public Component Owner;
        public Action Action;
        public double Due;
        public int Frame;
        public bool Done;
    }

    private static readonly List<RoutineHandle> Routines = new(32);
    private static readonly List<DelayedCall> Calls = new(32);
    /// <summary>
    /// True while RunEndOfFrame resumes routines; Park reads it to choose the frame of an
    /// end-of-frame wait.
    /// </summary>
    private static bool inEndOfFrame;

    internal static int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < Routines.Count; i++) if (Routines[i].IsRunning) n++;
            return n;
        }
    }

    /// <summary>A routine waits for the next frame or a frame's end: the loop may not rest.</summary>
    internal static bool WantsNextFrame
    {
        get
        {
            for (int i = 0; i < Routines.Count; i++)
            {
                var r = Routines[i];
                if (r.IsRunning && r.Wait is RoutineWait.NextFrame or RoutineWait.EndOfFrame) return true;
            }
            return false;
        }
    }

    /// <summary>Game seconds until the earliest wait for time or delayed call is due; null when none waits.</summary>
    internal static double? SecondsUntilDue()
    {
        double now = Time.TimeSinceStartPrecise;
        double due = double.MaxValue;
        // A wait on unpaused time ends as far ahead in game time as it has left (it stands still while paused).
        double unpausedLead = now - Time.UnpausedTimeSinceStartPrecise;
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (!r.IsRunning) continue;
            if (r.Wait == RoutineWait.Seconds) due = Math.Min(due, r.WakeTime);
            else if (r.Wait == RoutineWait.UnpausedSeconds && !Application.IsPaused) due = Math.Min(due, r.WakeTime + unpausedLead);
        }
        for (int i = 0; i < Calls.Count; i++)
        {
            var c = Calls[i];
            if (!c.Done && !c.Owner.IsDestroyed) due = Math.Min(due, c.Due);
        }
        return due == double.MaxValue ? null : Math.Max(0, due - now);
    }

    /// <summary>
    /// The handle joins the list before its first step, so a StopAll made from inside that step
    /// finds it. A routine that ends without yielding comes back already done.
    /// </summary>
    internal static RoutineHandle Start(Component owner, IEnumerator routine)
    {
        var handle = new RoutineHandle(owner) { IsRunning = true };
        handle.Stack.Add(routine);
        owner.RunningRoutines++;
        Routines.Add(handle);
        Advance(handle);
        return handle;
    }

    internal static void Stop(RoutineHandle handle)
    {
        if (!handle.IsRunning) return;
        handle.IsRunning = false;
        if (handle.Owner != null) handle.Owner.RunningRoutines--;
        // A routine that stops itself is still inside MoveNext here, so its enumerators are left
        // for the finally block in Advance to dispose.
        if (!handle.Executing) DisposeStack(handle);
    }

    internal static void StopAll(Component owner)
    {
        // The owner's counter rises in Start and falls in Stop, which spares owners without
        // routines the scan.
        if (owner.RunningRoutines == 0) return;
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.IsRunning && r.Owner == owner) Stop(r);
        }
    }

    /// <summary>The stage after OnUpdate: routines waiting for the next frame, for time, for a condition, a handle or an operation.</summary>
    internal static void RunFrameStage()
    {
        int frame = Time.FrameCount;
        double now = Time.TimeSinceStartPrecise;
        double unpaused = Time.UnpausedTimeSinceStartPrecise;
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (!r.IsRunning || r.YieldFrame >= frame) continue;
            bool resume;
            switch (r.Wait)
            {
                case RoutineWait.NextFrame: resume = true; break;
                case RoutineWait.Seconds: resume = now >= r.WakeTime; break;
                case RoutineWait.UnpausedSeconds: resume = unpaused >= r.WakeTime; break;
                case RoutineWait.Until: resume = CheckCondition(r); break;
                case RoutineWait.Handle: resume = r.WaitHandle!.IsDone; break;
                case RoutineWait.Operation: resume = r.WaitOperation!.IsDone; break;
                default: resume = false; break;
            }
            if (resume && r.IsRunning) Advance(r);
        }
        Compact();
        RunDelayedCalls(frame, now);
    }

    /// <summary>The stage after rendering.</summary>
    internal static void RunEndOfFrame()
    {
        int frame = Time.FrameCount;
        inEndOfFrame = true;
        try
        {
            for (int i = 0; i < Routines.Count; i++)
            {
                var r = Routines[i];
                // Unlike the other waits, this one can end in the frame it began in: a yield
                // during OnUpdate of frame 5 resumes at the end of frame 5.
                if (r.IsRunning && r.Wait == RoutineWait.EndOfFrame && frame >= r.EndFrame) Advance(r);
            }
        }
        finally { inEndOfFrame = false; }
        Compact();
    }

    /// <summary>
    /// Due is in game time, and a negative delay counts as zero. Even a zero delay requested in
    /// frame 5 runs in frame 6 at the earliest.
    /// </summary>
    internal static void Invoke(Component owner, Action action, float seconds)
    {
        ArgumentNullException.ThrowIfNull(action);
        Calls.Add(new DelayedCall
        {
            Owner = owner,
            Action = action,
            Due = Time.TimeSinceStartPrecise + Math.Max(0f, seconds),
            Frame = Time.FrameCount,
        });
    }

    /// <summary>
    /// A null action cancels every pending call of the owner. Entries are marked through a ref into
    /// the list's storage and not removed, because a running delayed call may get here while
    /// RunDelayedCalls is walking the list by index.
    /// </summary>
    internal static void CancelInvokes(Component owner, Action? action)
    {
        var span = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(Calls);
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (!c.Done && c.Owner == owner && (action == null || c.Action == action)) c.Done = true;
        }
    }

    /// <summary>
    /// A call counts as done before its action runs, so an action asking about itself gets false
    /// unless it was queued again.
    /// </summary>
    internal static bool IsInvoking(Component owner, Action? action)
    {
        for (int i = 0; i < Calls.Count; i++)
        {
            var c = Calls[i];
            if (!c.Done && c.Owner == owner && (action == null || c.Action == action)) return true;
        }
        return false;
    }

    /// <summary>
    /// Stops routines so that their finally blocks run, but drops delayed calls without running
    /// them. GameLoop.ResetEngine calls it before and after the scene reset, which also discards
    /// work queued in between.
    /// </summary>
    internal static void Clear()
    {
        for (int i = 0; i < Routines.Count; i++) Stop(Routines[i]);
        Routines.Clear();
        Calls.Clear();
    }

    private static void RunDelayedCalls(int frame, double now)
    {
        // Calls added while running have Frame == frame and wait for a later frame.
        for (int i = 0; i < Calls.Count; i++)
        {
            var c = Calls[i];
            if (c.Done || c.Frame >= frame || now < c.Due) continue;
            c.Done = true;
            // Written back before the action runs, so a call that throws is not repeated. Due
            // calls run in the order they were added, not by due time.
            Calls[i] = c;
            if (c.Owner.IsDestroyed) continue;
            try { c.Action(); }
            catch (Exception e) { Log.Error($"[{c.Owner.GetType().Name}] Invoke failed on '{c.Owner.SceneObject.Name}': {e}"); }
        }
        int w = 0;
        for (int i = 0; i < Calls.Count; i++)
        {
            var c = Calls[i];
            if (c.Done || c.Owner.IsDestroyed) continue;
            Calls[w++] = c;
        }
        if (w < Calls.Count) Calls.RemoveRange(w, Calls.Count - w);
    }

    private static bool CheckCondition(RoutineHandle r)
    {
        try { return r.Until!(); }
        catch (Exception e)
        {
            Fail(r, e);
            return false;
        }
    }

    /// <summary>Runs the routine until it yields something to wait for, ends or fails.</summary>
    private static void Advance(RoutineHandle r)
    {
        r.Executing = true;
        try
        {
            while (r.IsRunning)
            {
                var top = r.Stack[^1];
                bool moved;
                try { moved = top.MoveNext(); }
                catch (Exception e)
                {
                    Fail(r, e);
                    return;
                }
                // The step may have stopped its own routine; whatever it yielded is then ignored.
                if (!r.IsRunning) return;
                if (!moved)
                {
                    r.Stack.RemoveAt(r.Stack.Count - 1);
                    (top as IDisposable)?.Dispose();
                    if (r.Stack.Count == 0)
                    {
                        Stop(r);
                        return;
                    }
                    continue;
                }
                if (Park(r, top.Current)) return;
            }
        }
        finally
        {
            r.Executing = false;
            if (!r.IsRunning) DisposeStack(r);
        }
    }

    /// <summary>Records what the routine waits for; false when it yielded a nested enumerator to run at once.</summary>
    private static bool Park(RoutineHandle r, object? yielded)
    {
        r.YieldFrame = Time.FrameCount;
        r.Until = null;
        r.WaitHandle = null;
        r.WaitOperation = null;
        switch (yielded)
        {
            case null:
                r.Wait = RoutineWait.NextFrame;
                return true;
            case WaitSeconds s:
                r.Wait = RoutineWait.Seconds;
                r.WakeTime = Time.TimeSinceStartPrecise + s.Seconds;
                return true;
            case WaitUnpausedSeconds s:
                r.Wait = RoutineWait.UnpausedSeconds;
                r.WakeTime = Time.UnpausedTimeSinceStartPrecise + s.Seconds;
                return true;
            case WaitEndOfFrame:
                r.Wait = RoutineWait.EndOfFrame;
                r.EndFrame = inEndOfFrame ? Time.FrameCount + 1 : Time.FrameCount;
                return true;
            case WaitUntil u:
                r.Wait = RoutineWait.Until;
                r.Until = u.Condition;
                return true;
            case RoutineHandle h:
                r.Wait = RoutineWait.Handle;
                r.WaitHandle = h;
                return true;
            case AsyncOperation op:
                r.Wait = RoutineWait.Operation;
                r.WaitOperation = op;
                return true;
            case IEnumerator nested:
                r.Stack.Add(nested);
                return false;
            default:
                Log.Warning($"[Routine] Unknown yield value {yielded.GetType().Name}; waiting one frame");
                r.Wait = RoutineWait.NextFrame;
                return true;
        }
    }

    private static void Fail(RoutineHandle r, Exception e)
    {
        var owner = r.Owner;
        Log.Error($"[{owner?.GetType().Name ?? "Routine"}] Routine failed on '{owner?.SceneObject.Name}': {e}");
        Stop(r);
    }

    /// <summary>
    /// Disposes from the innermost enumerator outwards, so nested finally blocks run before their
    /// parent's, and one that throws does not keep the others from running.
    /// </summary>
    private static void DisposeStack(RoutineHandle r)
    {
        for (int i = r.Stack.Count - 1; i >= 0; i--)
        {
            try { (r.Stack[i] as IDisposable)?.Dispose(); }
            catch (Exception e) { Log.Error($"[Routine] Dispose failed: {e}"); }
        }
        r.Stack.Clear();
        r.Until = null;
        r.WaitHandle = null;
        r.WaitOperation = null;
    }

    /// <summary>
    /// Moves running routines forward in place, keeping their order: with the middle of three
    /// stopped, the third moves to index 1 and one tail entry is cut. Run it only after a loop over
    /// the list, since it shifts indices.
    /// </summary>
    private static void Compact()
    {
        int w = 0;
        for (int i = 0; i < Routines.Count; i++)
        {
            var r = Routines[i];
            if (r.IsRunning) Routines[w++] = r;
        }
        if (w < Routines.Count) Routines.RemoveRange(w, Routines.Count - w);
    }
}
