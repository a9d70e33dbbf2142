using System.Runtime.CompilerServices;

namespace Qorra.Engine;

/// <summary>Puts the UI system into every game loop.</summary>
internal static class UiModule
{
#pragma warning disable CA2255 // the engine registers its own built-in frame systems at load time
    [ModuleInitializer]
    internal static void Register() => FrameSystems.Register("ui", _ => new UiSystem());
#pragma warning restore CA2255
}
