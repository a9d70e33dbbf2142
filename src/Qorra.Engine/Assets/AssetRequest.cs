namespace Qorra.Engine;

/// <summary>A pending <see cref="Assets.LoadAsync{T}"/>. Completes on the main thread; Result is null when the key is missing or undecodable.</summary>
public sealed class AssetRequest<T> : AsyncOperation where T : class
{
    internal AssetRequest(string key) => Key = key;

    public string Key { get; }

    public T? Result { get; private set; }

    /// <summary>Null on success; "not found", "invalid key" or what the decoder reported.</summary>
    public string? Error { get; private set; }

    /// <summary>True after <see cref="Assets.Release{T}(AssetRequest{T})"/>.</summary>
    public bool IsReleased { get; private set; }

    internal void Finish(T? result, string? error)
    {
        if (IsReleased)
        {
            if (result != null) Assets.Release(result);
            result = null;
        }
        Result = result;
        Error = error;
        Complete();
    }

    internal void MarkReleased()
    {
        IsReleased = true;
        var r = Result;
        Result = null;
        if (r != null) Assets.Release(r);
    }
}
