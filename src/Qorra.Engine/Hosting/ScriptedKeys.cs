namespace Qorra.Engine;

/// <summary>The headless host's keyboard. A key changes at most once per frame, so Press = a down frame, then an up frame; Tap is a press that is over between two polls.</summary>
public sealed class ScriptedKeys
{
    private readonly HeadlessInputSource source;

    internal ScriptedKeys(HeadlessInputSource source) => this.source = source;

    public void Down(Key key) => source.KeyDown(key);

    public void Up(Key key) => source.KeyUp(key);

    public void Press(Key key)
    {
        source.KeyDown(key);
        source.KeyUp(key);
    }

    /// <summary>A press so short that it is down and up again before the next frame polls the keyboard.</summary>
    public void Tap(Key key) => source.KeyTap(key);
}
