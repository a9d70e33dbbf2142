using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Level assets through the engine's async asset loading by key (paths relative to content/).</summary>
public sealed class EngineLevelAssetSource : ILevelAssetSource
{
    public static readonly EngineLevelAssetSource Shared = new();

    public ILevelAsset<T> Load<T>(string key) where T : class => new Request<T>(Assets.LoadAsync<T>(key));

    private sealed class Request<T>(AssetRequest<T> request) : ILevelAsset<T> where T : class
    {
        public AsyncOperation Operation => request;
        public T? Result => request.Result;
        public void Release() => Assets.Release(request);
    }
}
