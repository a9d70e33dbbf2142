using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>One requested level asset: wait for <see cref="Operation"/>, read <see cref="Result"/>, give it back with <see cref="Release"/>.</summary>
public interface ILevelAsset<out T> where T : class
{
    AsyncOperation Operation { get; }

    /// <summary>Null when nothing could be loaded (or after release).</summary>
    T? Result { get; }

    void Release();
}
