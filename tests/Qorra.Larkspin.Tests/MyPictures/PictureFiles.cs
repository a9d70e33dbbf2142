using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>Picture files made in code for the import tests.</summary>
internal static class PictureFiles
{
    private static readonly Color32[] Colours =
    [
        new(230, 80, 40), new(60, 160, 90), new(70, 90, 200), new(240, 210, 60), new(150, 60, 170), new(250, 250, 250),
    ];

    /// <summary>Flat art: a 3 × 2 grid of coloured blocks, each a region to colour.</summary>
    public static byte[] Blocks(int size = 192)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Colours[Math.Min(2, x * 3 / size) + 3 * Math.Min(1, y * 2 / size)]);
        return t.EncodePng();
    }

    /// <summary>Writes <see cref="Blocks"/> to a file in <paramref name="folder"/> and returns its path.</summary>
    public static string WriteBlocks(string folder, string name = "My Blocks.png")
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, Blocks());
        return path;
    }

    /// <summary>One colour all over: the importer refuses it.</summary>
    public static byte[] SingleColour(int size = 64)
    {
        var t = new Texture(size, size);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, Colours[0]);
        return t.EncodePng();
    }
}
