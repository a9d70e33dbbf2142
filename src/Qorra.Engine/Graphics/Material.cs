namespace Qorra.Engine;

/// <summary>How a draw is shaded. Named texture properties stand in for shader properties.</summary>
public sealed class Material
{
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);

    public Material(MaterialKind kind, string name = "")
    {
        Kind = kind;
        Name = string.IsNullOrEmpty(name) ? kind.ToString() : name;
    }

    public static Material DefaultUi { get; } = new(MaterialKind.Ui, "ui");
    public static Material DefaultText { get; } = new(MaterialKind.Text, "text");

    public MaterialKind Kind { get; }
    public string Name { get; set; }

    /// <summary>Region material: colour of the highlight stripes.</summary>
    public Color HighlightColor { get; set; } = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>Region material: stripe period in uv1 units (uv1 = picture position / picture width).</summary>
    public float StripePeriod { get; set; } = 0.012f;

    public bool HasProperty(string name) => textures.ContainsKey(name) || name is "_MainTex" or "_MaskTex";

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? texture) => textures[name] = texture;

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Painter canvas: the outline mask ("_MaskTex").</summary>
    public Texture? MaskTexture
    {
        get => GetTexture("_MaskTex");
        set => SetTexture("_MaskTex", value);
    }
}
