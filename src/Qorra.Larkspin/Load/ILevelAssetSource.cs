namespace Qorra.Larkspin;

/// <summary>Where the loader gets level assets by key; the engine's async assets unless a test puts its own.</summary>
public interface ILevelAssetSource
{
    /// <summary>
    /// Starts loading; T is byte[] for the data file or Sprite for an atlas. The key is relative to
    /// <paramref name="root"/> and confined to it; null is the shipped content.
    /// </summary>
    ILevelAsset<T> Load<T>(string key, string? root = null) where T : class;
}
