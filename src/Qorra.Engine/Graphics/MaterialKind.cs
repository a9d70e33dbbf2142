namespace Qorra.Engine;

/// <summary>
/// A kind of material as a game registers it: its name, the shading program that draws it, and whether its
/// textures must be on screen in the frame that first draws them. The engine itself registers only the kinds
/// of its UI and text.
/// </summary>
public sealed class MaterialKind
{
    private static readonly Dictionary<string, MaterialKind> Registered = new(StringComparer.Ordinal);

    private MaterialKind(string name, MaterialShading shading, bool urgent)
    {
        Name = name;
        Shading = shading;
        Urgent = urgent;
    }

    public static MaterialKind Ui { get; } = Register("ui", MaterialShading.Plain);
    public static MaterialKind Text { get; } = Register("text", MaterialShading.AlphaMask, urgent: true);

    public string Name { get; }
    public MaterialShading Shading { get; }

    /// <summary>Never drawn with a stand-in or put off to a later frame while its textures upload.</summary>
    public bool Urgent { get; }

    /// <summary>Registers a kind, or returns the one of that name if it was registered the same way.</summary>
    public static MaterialKind Register(string name, MaterialShading shading, bool urgent = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        lock (Registered)
        {
            if (Registered.TryGetValue(name, out var known))
            {
                if (known.Shading != shading || known.Urgent != urgent)
                    throw new InvalidOperationException($"material kind \"{name}\" is already registered with other settings");
                return known;
            }
            var kind = new MaterialKind(name, shading, urgent);
            Registered.Add(name, kind);
            return kind;
        }
    }

    public override string ToString() => Name;
}
