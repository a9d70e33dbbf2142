/*
 * Queues simulated pointer, key, wheel, back and file-drop events and plays them into an
 * InputFrame when polled. ScriptedPointers and ScriptedKeys add events through the queueing
 * methods, which change nothing until Poll runs. Poll takes events from the front of the queue,
 * updates the lasting pointer and key state, then copies that state into the frame. Events it
 * can't fit into this frame stay queued, so a script may need several polls to play out.
 */
using System.Numerics;

namespace Qorra.Engine;

/// <summary>
/// Scripted input for the headless host. Events are applied in order at the next poll, but each pointer and
/// each key changes at most once per frame: a Down then Up of the same pointer before one step become a press
/// frame and a release frame, so quick taps are never lost.
/// </summary>
internal sealed class HeadlessInputSource : IInputSource
{
    private enum Kind { PointerDown, PointerMove, PointerUp, KeyDown, KeyUp, KeyTap, Wheel, Back, Drop }

    /// <summary>
    /// Fields a kind doesn't use hold defaults; only Drop sets Path, which is why Poll reads it
    /// with a null-forgiving operator.
    /// </summary>
    private readonly record struct Event(Kind Kind, int Id, Vector2 Position, Key Key, float Amount, string? Path = null);

    private sealed class ScriptedPointer
    {
        public int Id;
        public Vector2 Position;
        public bool Down;
        public PointerButton Button = PointerButton.Left;
    }

    private readonly List<Event> queue = [];
    /// <summary>
    /// The entry for id 0 exists from the start and PointerUp never removes it, so it is reported
    /// on every poll, down or not.
    /// </summary>
    private readonly List<ScriptedPointer> pointers = [new ScriptedPointer { Id = 0 }];
    private readonly bool[] keys = new bool[InputFrame.KeyCount];
    private readonly List<int> touchedPointers = [];
    private readonly List<Key> touchedKeys = [];

    public bool HasQueuedEvents => queue.Count > 0;

    public void PointerDown(int id, Vector2 p) => queue.Add(new Event(Kind.PointerDown, id, p, Key.None, 0));
    public void PointerMove(int id, Vector2 p) => queue.Add(new Event(Kind.PointerMove, id, p, Key.None, 0));
    public void PointerUp(int id) => queue.Add(new Event(Kind.PointerUp, id, default, Key.None, 0));
    public void KeyDown(Key k) => queue.Add(new Event(Kind.KeyDown, 0, default, k, 0));
    public void KeyUp(Key k) => queue.Add(new Event(Kind.KeyUp, 0, default, k, 0));
    public void KeyTap(Key k) => queue.Add(new Event(Kind.KeyTap, 0, default, k, 0));
    public void Wheel(float amount) => queue.Add(new Event(Kind.Wheel, 0, default, Key.None, amount));
    public void Back() => queue.Add(new Event(Kind.Back, 0, default, Key.None, 0));
    public void Drop(string path) => queue.Add(new Event(Kind.Drop, 0, default, Key.None, 0, path));

    /// <summary>
    /// Reads the state left by the last Poll, so a Down still in the queue gives false, as does an
    /// unknown id.
    /// </summary>
    public bool IsDown(int id) => Find(id)?.Down ?? false;

    public void Poll(InputFrame frame)
    {
        touchedPointers.Clear();
        touchedKeys.Clear();
        bool back = false;
        int applied = 0;
        for (; applied < queue.Count; applied++)
        {
            var e = queue[applied];
            if (e.Kind is Kind.PointerDown or Kind.PointerMove or Kind.PointerUp)
            {
                // Ends the whole pass, not just this pointer's events, so later events can't
                // overtake it. With Down(1), Up(1), KeyDown queued, the first poll applies Down
                // and the second applies Up and KeyDown. Moves count too: two moves of one pointer
                // take two polls.
                if (touchedPointers.Contains(e.Id)) break;
                touchedPointers.Add(e.Id);
                ApplyPointer(e);
            }
            else if (e.Kind is Kind.KeyDown or Kind.KeyUp)
            {
                if (touchedKeys.Contains(e.Key)) break;
                touchedKeys.Add(e.Key);
                // The unsigned cast turns a negative key into a huge number, so one comparison
                // rejects both ends of the range.
                if ((uint)e.Key < (uint)keys.Length) keys[(int)e.Key] = e.Kind == Kind.KeyDown;
            }
            else if (e.Kind == Kind.KeyTap) frame.ReportKeyPressed(e.Key);
            else if (e.Kind == Kind.Wheel) frame.Wheel += e.Amount;
            else if (e.Kind == Kind.Drop) frame.ReportDroppedFile(e.Path!);
            else
            {
                // Back is a single flag per frame, so a second one waits for the next poll instead
                // of merging with the first.
                if (back) break;
                back = true;
            }
        }
        if (applied > 0) queue.RemoveRange(0, applied);

        frame.Back = back;
        // Unchanged pointers are reported too, because one missing from the frame counts as
        // lifted.
        for (int i = 0; i < pointers.Count; i++)
        {
            var p = pointers[i];
            frame.ReportPointer(p.Id, p.Position, p.Down, p.Button);
        }
        for (int i = 0; i < keys.Length; i++) frame.SetKey((Key)i, keys[i]);
    }

    private void ApplyPointer(Event e)
    {
        var p = Find(e.Id);
        switch (e.Kind)
        {
            case Kind.PointerDown:
                if (p == null)
                {
                    p = new ScriptedPointer { Id = e.Id };
                    pointers.Add(p);
                }
                p.Position = e.Position;
                p.Down = true;
                break;
            case Kind.PointerMove:
                if (p == null)
                {
                    if (e.Id != 0) return; // a touch exists only while down
                    p = pointers[0];
                }
                p.Position = e.Position;
                break;
            case Kind.PointerUp:
                if (p == null) return;
                p.Down = false;
                // Input.Apply sees that a removed touch was down last frame and adds its release.
                // The mouse stays listed, keeping its position.
                if (p.Id != 0) pointers.Remove(p); // the loop reports the lift for one frame
                break;
        }
    }

    private ScriptedPointer? Find(int id)
    {
        for (int i = 0; i < pointers.Count; i++) if (pointers[i].Id == id) return pointers[i];
        return null;
    }
}
