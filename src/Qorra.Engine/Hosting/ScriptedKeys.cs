namespace Qorra.Engine;

/// <summary>The headless host's keyboard. A key changes at most once per frame, so Press = a down frame, then an up frame.</summary>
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
}
