namespace Qorra.Larkspin;

/// <summary>A level the importer made, not yet on disk: <see cref="Write"/> puts its files into a folder.</summary>
public sealed class ImportedPicture(Action<string, string> write, string fingerprint)
{
    /// <summary>The fingerprint of its regions, kept with saved progress.</summary>
    public string Fingerprint { get; } = fingerprint;

    /// <summary>Writes descriptor.txt, bytes.bytes and the atlases into <paramref name="folder"/> for the level <paramref name="id"/>.</summary>
    public void Write(string folder, string id) => write(folder, id);
}
