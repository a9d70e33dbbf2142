/*
 * Stands in for the level asset source so that a test decides when each request completes and with
 * what. Load records a Pending and returns a typed view of it; the test then completes it through
 * Arrive, or through Finish for a result of its own. Releasing the view marks the same Pending,
 * which lets tests check releases.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>Level assets the test hands out by hand: every request waits until the test finishes it.</summary>
internal sealed class FakeLevelAssets : ILevelAssetSource
{
    public readonly List<Pending> requests = [];
    public readonly Dictionary<string, object> contents = [];

    public sealed class Pending : AsyncOperation, ILevelAsset<object>
    {
        public Pending(string key) => Key = key;
        public string Key { get; }
        public object? Result { get; private set; }
        public object? Loaded { get; private set; }
        public bool Released { get; private set; }
        AsyncOperation ILevelAsset<object>.Operation => this;

        /// <summary>
        /// The result is stored before Complete, so completion handlers can already read it.
        /// </summary>
        public void Finish(object? result)
        {
            Result = result;
            Loaded = result;
            Complete();
        }

        public void Release()
        {
            Released = true;
            Result = null;
        }
    }

    private sealed class Typed<T>(Pending p) : ILevelAsset<T> where T : class
    {
        public AsyncOperation Operation => p;
        /// <summary>
        /// A result of another type reads as null, just like a missing asset.
        /// </summary>
        public T? Result => p.Result as T;
        public void Release() => p.Release();
    }

    public ILevelAsset<T> Load<T>(string key, string? root = null) where T : class
    {
        var p = new Pending(key);
        requests.Add(p);
        return new Typed<T>(p);
    }

    /// <summary>
    /// Single throws when the key was requested never or twice; repeated keys must be picked from
    /// requests by index.
    /// </summary>
    public Pending Request(string key) => requests.Single(r => r.Key == key);

    public IEnumerable<string> Keys => requests.Select(r => r.Key);

    /// <summary>Finishes the request with what <see cref="contents"/> holds for its key (null when absent).</summary>
    public void Arrive(string key) => Request(key).Finish(contents.GetValueOrDefault(key));
}
