namespace Dunmoor;

/// <summary>The app-state notice of the "GOOGLE" network: the window lost or regained the player.</summary>
public enum AppState
{
    Background,
    Foreground,
}
