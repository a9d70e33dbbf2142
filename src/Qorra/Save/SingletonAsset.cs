using Qorra.Engine;

namespace Qorra;

/// <summary>
/// A configuration asset that exists once, loaded by its type name from the built-in resources
/// (a JSON file "&lt;TypeName&gt;.json" in content/, filled into the public fields); a blank one when absent.
/// </summary>
public abstract class SingletonAsset<T> where T : SingletonAsset<T>, new()
{
    private static T? instance;

    public static T Instance => instance ??= GetInstance(typeof(T).Name);

    public static T GetInstance(string name)
    {
        var asset = new T();
        var text = Resources.Load<string>(name + ".json");
        if (text == null)
        {
            Log.Info("Creating Resources/" + name + ".asset");
            return asset;
        }
        JsonRecord.FromJsonOverwrite(text, asset);
        return asset;
    }

    /// <summary>Forgets the loaded instance, so the next access loads it again (tests, content reloads).</summary>
    public static void ResetInstance() => instance = null;
}
