namespace Qorra.Engine.Desktop;

/// <summary>No display to open a window on (the message says what to do instead).</summary>
public sealed class DesktopUnavailableException(string message) : Exception(message);
