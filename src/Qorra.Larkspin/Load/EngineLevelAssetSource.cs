using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Level assets through the engine's async asset loading by key (paths relative to content/). A picture
/// atlas counts as loaded once its mip chain is made as well: thumbnails show an atlas at a tenth of its size
/// or less, and drawn from its halved copies the thin outlines stay smooth instead of aliasing into noise, and
/// the whole atlas need not go to the GPU. Waiting here means a thumbnail never shows its black backdrop in
/// the frames before its picture can be drawn.
/// </summary>
public sealed class EngineLevelAssetSource : ILevelAssetSource
{
    public static readonly EngineLevelAssetSource Shared = new();

    public ILevelAsset<T> Load<T>(string key, string? root = null) where T : class
    {
        var request = Assets.LoadAsync<T>(key, root);
        AsyncOperation operation = request is AssetRequest<Sprite> sprite ? new WithMipChain(sprite) : request;
        return new Request<T>(request, operation);
    }

    private sealed class Request<T>(AssetRequest<T> request, AsyncOperation operation) : ILevelAsset<T> where T : class
    {
        public AsyncOperation Operation => operation;
        public T? Result => request.Result;
        public void Release() => Assets.Release(request);
    }

    /// <summary>How long a loaded atlas may keep its full pixels when nothing has drawn it at full size.</summary>
    public static readonly TimeSpan UndrawnPixelsKept = TimeSpan.FromSeconds(1);

    /// <summary>
    /// The renderer drops an atlas's full pixels once it has them on the GPU or has drawn only the halved
    /// copies for a while; an atlas nobody draws (a level held by a grid that is not on screen) would keep
    /// them for as long as it is held. Dropping them some time after the load covers that case; whoever
    /// draws the atlas at full size later has them decoded again while its halved copies stand in.
    /// </summary>
    private static void DropPixelsIfUndrawn(Texture texture) =>
        Task.Delay(UndrawnPixelsKept).ContinueWith(_ => MainThread.Post(() => texture.TryDropPixels()), TaskScheduler.Default);

    /// <summary>Done when the sprite has loaded and its texture's mip chain is made (or at once when nothing loaded).</summary>
    private sealed class WithMipChain : AsyncOperation
    {
        public WithMipChain(AssetRequest<Sprite> load)
        {
            load.Completed += _ =>
            {
                var texture = load.Result?.Texture;
                if (texture == null)
                {
                    Complete();
                    return;
                }
                // Nothing changes an atlas: its pixels may go once the renderer no longer needs them.
                texture.MayDropPixels = true;
                var chain = texture.BuildMipChainAsync();
                if (chain.IsCompleted)
                {
                    // Made ahead (a prefetch): the load need not wait another frame for it.
                    Complete();
                    DropPixelsIfUndrawn(texture);
                    return;
                }
                chain.ContinueWith(_ =>
                {
                    MainThread.Post(Complete);
                    DropPixelsIfUndrawn(texture);
                }, TaskScheduler.Default);
            };
        }
    }
}
