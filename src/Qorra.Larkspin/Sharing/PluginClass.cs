using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// A handle on one class of the app's native plugin, called by class name, method name and arguments in
/// order. On the desktop the classes "com.wexlo.share.Share" and "com.wexlo.utils.Utils" are stand-ins over
/// <see cref="DeviceServices"/>. A missing class or method logs an error and answers the neutral value.
/// </summary>
public sealed class PluginClass
{
    public delegate object? StaticMethod(object?[] args);

    private static readonly Dictionary<string, Dictionary<string, StaticMethod>> Classes = new(StringComparer.Ordinal)
    {
        [DesktopSharePlugin.ClassName] = DesktopSharePlugin.Methods(),
        [DesktopUtilsPlugin.ClassName] = DesktopUtilsPlugin.Methods(),
    };

    private readonly Dictionary<string, StaticMethod>? methods;

    public PluginClass(string className)
    {
        ClassName = className;
        Classes.TryGetValue(className, out methods);
    }

    public string ClassName { get; }

    public bool Exists => methods != null;

    public void CallStatic(string methodName, params object?[] args) => Call(methodName, args);

    public T? CallStatic<T>(string methodName, params object?[] args) => Call(methodName, args) is T t ? t : default;

    private object? Call(string methodName, object?[] args)
    {
        if (methods == null)
        {
            Log.Error($"[PluginClass] CallStatic: class {ClassName} is not available");
            return null;
        }
        if (!methods.TryGetValue(methodName, out var method))
        {
            Log.Error($"[PluginClass] CallStatic: {ClassName} has no method {methodName}");
            return null;
        }
        try
        {
            return method(args);
        }
        catch (Exception e)
        {
            Log.Error($"[PluginClass] CallStatic: {ClassName}.{methodName} failed: {e.Message}");
            return null;
        }
    }

    internal static string Arg(object?[] args, int index) => index < args.Length ? args[index] as string ?? "" : "";
}
