namespace LevelMaker;

/// <summary>An emoji placed in a scene: centre and size as fractions of the picture side.</summary>
public sealed class SceneSubject
{
    public string Art { get; set; } = "";
    public float X { get; set; } = 0.5f;
    public float Y { get; set; } = 0.6f;
    public float Size { get; set; } = 0.3f;
    public float Rotate { get; set; }
    public bool Flip { get; set; }
}
