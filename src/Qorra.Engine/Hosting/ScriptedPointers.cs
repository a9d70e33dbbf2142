using System.Numerics;

namespace Qorra.Engine;

/// <summary>The headless host's pointers: id 0 is the mouse (left button), other ids are touches. Screen pixels, y up.</summary>
public sealed class ScriptedPointers
{
    private readonly HeadlessInputSource source;

    internal ScriptedPointers(HeadlessInputSource source) => this.source = source;

    public void Down(int id, float x, float y) => source.PointerDown(id, new Vector2(x, y));

    public void Move(int id, float x, float y) => source.PointerMove(id, new Vector2(x, y));

    public void Up(int id) => source.PointerUp(id);

    public void Down(float x, float y) => Down(0, x, y);

    public void Move(float x, float y) => Move(0, x, y);

    public void Up() => Up(0);

    /// <summary>Whether the pointer is down in the scripted state (after all queued events).</summary>
    public bool IsDown(int id) => source.IsDown(id);
}
