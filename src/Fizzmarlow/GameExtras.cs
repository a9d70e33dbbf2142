using Qorra.Engine.Desktop;

namespace Fizzmarlow;

/// <summary>
/// What a developer's build hands the game at start: the automation channel, extra scenes, a scene to start
/// in, a hook on the opened window. The player's build leaves all of it empty.
/// </summary>
public sealed class GameExtras
{
    /// <summary>Answer test requests on 127.0.0.1 at this port (0 picks a free one); null keeps the channel closed.</summary>
    public int? AutomationPort { get; init; }

    /// <summary>Registers scenes after the game's own.</summary>
    public Action? RegisterScenes { get; init; }

    /// <summary>The scene to open instead of the splash.</summary>
    public string? StartScene { get; init; }

    /// <summary>Runs once the window is open and the scenes are registered, before the first one loads.</summary>
    public Action<DesktopHost>? Started { get; init; }
}
