namespace EndToEnd.Tests.Game;

/// <summary>
/// A home folder of its own for a game started by a test, so pictures it saves land in a temporary
/// Pictures/Fizzmarlow and never in the real user's folder.
/// </summary>
public sealed class TemporaryHome : IDisposable
{
    public TemporaryHome()
    {
        Root = Path.Combine(Path.GetTempPath(), "fizz-e2e-home-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>Where the game saves pictures with this home and no user-dirs file: ~/Pictures/Fizzmarlow.</summary>
    public string PicturesFolder => Path.Combine(Root, "Pictures", "Fizzmarlow");

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
