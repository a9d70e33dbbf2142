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

    /// <summary>Goes up whenever a setting or texture changes, so the loop knows a frame would draw differently.</summary>
    public int Version { get; private set; }

    /// <summary>Striped shading: colour of the highlight stripes.</summary>
    public Color HighlightColor
    {
        get => highlightColor;
        set
        {
            if (highlightColor == value) return;
            highlightColor = value;
            Version++;
        }
    }

    private Color highlightColor = new(0.55f, 0.55f, 0.55f, 1f);

    /// <summary>Striped shading: stripe period in uv1 units.</summary>
    public float StripePeriod
    {
        get => stripePeriod;
        set
        {
            if (stripePeriod == value) return;
            stripePeriod = value;
            Version++;
        }
    }

    private float stripePeriod = 0.012f;

    public bool HasProperty(string name) => textures.ContainsKey(name) || name is "_MainTex" or "_MaskTex";

    public Texture? GetTexture(string name) => textures.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? texture)
    {
        if (textures.TryGetValue(name, out var old) && old == texture) return;
        textures[name] = texture;
        Version++;
    }

    /// <summary>The main texture ("_MainTex").</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>Overlaid shading: the texture drawn over the main one ("_MaskTex").</summary>
    public Texture? MaskTexture
    {
        get => GetTexture("_MaskTex");
        set => SetTexture("_MaskTex", value);
    }
}
