using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>The real level assets, with every atlas held back until the test opens the gate: loads then finish together.</summary>
internal sealed class GatedLevelAssets(ILevelAssetSource inner) : ILevelAssetSource
{
    private readonly List<Gate> atlases = [];
    private bool open;

    /// <summary>Atlas requests whose real load has finished and that wait only for the gate.</summary>
    public int Held => atlases.Count(g => g.InnerDone && !g.IsDone);

    public ILevelAsset<T> Load<T>(string key, string? root = null) where T : class
    {
        var asset = inner.Load<T>(key, root);
        if (!key.EndsWith(".png", StringComparison.Ordinal)) return asset;
        var gate = new Gate(this, asset.Operation);
        atlases.Add(gate);
        return new Gated<T>(asset, gate);
    }

    public void Open()
    {
        open = true;
        foreach (var gate in atlases.ToList()) gate.TryFinish();
    }

    private sealed class Gate : AsyncOperation
    {
        private readonly GatedLevelAssets owner;

        public Gate(GatedLevelAssets owner, AsyncOperation operation)
        {
            this.owner = owner;
            operation.Completed += _ =>
            {
                InnerDone = true;
                TryFinish();
            };
        }

        public bool InnerDone { get; private set; }

        public void TryFinish()
        {
            if (InnerDone && owner.open) Complete();
        }
    }

    private sealed class Gated<T>(ILevelAsset<T> asset, Gate gate) : ILevelAsset<T> where T : class
    {
        public AsyncOperation Operation => gate;
        public T? Result => asset.Result;
        public void Release() => asset.Release();
    }
}
