namespace Qorra;

/// <summary>A named piece of authored text whose contents are read on first use.</summary>
public sealed class TextAsset
{
    private readonly Func<string>? load;
    private string? text;

    public TextAsset(string name, string text)
    {
        Name = name;
        this.text = text;
    }

    public TextAsset(string name, Func<string> load)
    {
        Name = name;
        this.load = load;
    }

    public string Name { get; }

    public string Text => text ??= load?.Invoke() ?? "";

    public override string ToString() => Name;
}
