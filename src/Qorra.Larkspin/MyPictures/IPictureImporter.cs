namespace Qorra.Larkspin;

/// <summary>Turns the bytes of a picture file into a level; called on the import worker's thread.</summary>
public interface IPictureImporter
{
    /// <summary>Files larger than this are refused before they are read.</summary>
    long MaxFileBytes { get; }

    /// <summary>
    /// Reports progress 0..1 and stops with OperationCanceledException when <paramref name="cancel"/> is set.
    /// Throws <see cref="PictureRefusedException"/>, whose message the player reads, for a picture it cannot take.
    /// </summary>
    ImportedPicture Import(byte[] imageBytes, string sourceName, IProgress<double> progress, CancellationToken cancel);
}
