namespace Qorra.Larkspin.Import;

/// <summary>A level ready to write: the data file contents and its atlas images (PNG bytes).</summary>
public sealed class BuiltLevel
{
    public required LevelFile File { get; init; }
    public required List<byte[]> AtlasPngs { get; init; }
    public required List<(int Width, int Height)> AtlasSizes { get; init; }

    /// <summary>Writes descriptor.txt, bytes.bytes and atlas_i.png into <paramref name="dir"/>; removes stale atlases.</summary>
    public void Write(string dir, string id)
    {
        Directory.CreateDirectory(dir);
        System.IO.File.WriteAllText(Path.Combine(dir, "descriptor.txt"), id + "\nlevels/" + id);
        System.IO.File.WriteAllBytes(Path.Combine(dir, "bytes.bytes"), File.ToBytes());
        for (int i = 0; i < AtlasPngs.Count; i++)
            System.IO.File.WriteAllBytes(Path.Combine(dir, $"atlas_{i}.png"), AtlasPngs[i]);
        foreach (var stale in Directory.GetFiles(dir, "atlas_*.png"))
        {
            var name = Path.GetFileNameWithoutExtension(stale)["atlas_".Length..];
            if (!int.TryParse(name, out int k) || k >= AtlasPngs.Count) System.IO.File.Delete(stale);
        }
    }
}
