using System.Collections.Concurrent;
using System.Text;

namespace Qorra.Engine;

/// <summary>
/// Turns file bytes into assets by type: byte[], string (UTF-8), Texture, Sprite, AudioClip and Font built
/// in; other parts of the engine may register more. Decoders run on any thread and log their own errors.
/// </summary>
public static class AssetDecoders
{
    private static readonly ConcurrentDictionary<Type, Func<byte[], string, object?>> Decoders = new()
    {
        [typeof(byte[])] = (b, _) => b,
        [typeof(string)] = (b, _) => DecodeText(b),
        [typeof(Texture)] = (b, name) => Texture.Decode(b, name),
        [typeof(Sprite)] = (b, name) => Texture.Decode(b, name) is { } t ? new Sprite(t, name: name) : null,
        [typeof(AudioClip)] = (b, name) => AudioClip.Decode(b, name),
        [typeof(Font)] = (b, name) => Font.Load(b, name),
    };

    private static readonly ConcurrentDictionary<Type, string[]> Extensions = new()
    {
        [typeof(Texture)] = [".png", ".jpg", ".jpeg"],
        [typeof(Sprite)] = [".png", ".jpg", ".jpeg"],
        [typeof(AudioClip)] = [".ogg", ".wav"],
        [typeof(Font)] = [".ttf", ".otf"],
        [typeof(string)] = [".txt", ".json", ".csv", ".xml", ".bytes"],
        [typeof(byte[])] = [".bytes", ".bin", ".txt", ".json", ".png"],
    };

    /// <summary>Adds or replaces the decoder for <typeparamref name="T"/>; extensions are tried for names given without one.</summary>
    public static void Register<T>(Func<byte[], string, T?> decode, params string[] extensions) where T : class
    {
        ArgumentNullException.ThrowIfNull(decode);
        Decoders[typeof(T)] = (b, name) => decode(b, name);
        if (extensions.Length > 0) Extensions[typeof(T)] = extensions;
    }

    public static bool Supports(Type type) => Decoders.ContainsKey(type);

    /// <summary>Decodes; null when the type is not supported or the bytes do not decode (both logged).</summary>
    public static T? Decode<T>(byte[] bytes, string name) where T : class
    {
        if (!Decoders.TryGetValue(typeof(T), out var decode))
        {
            Log.Error($"[Assets] {name}: assets of type {typeof(T).Name} cannot be loaded");
            return null;
        }
        try
        {
            return decode(bytes, name) as T;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"[Assets] {name}: could not be decoded as {typeof(T).Name}: {e.Message}");
            return null;
        }
    }

    internal static IReadOnlyList<string> ExtensionsFor(Type type) =>
        Extensions.TryGetValue(type, out var e) ? e : Array.Empty<string>();

    private static string DecodeText(byte[] b)
    {
        var span = b.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Encoding.UTF8.GetString(span);
    }
}
