namespace Qorra.Larkspin;

/// <summary>A picture that cannot become a level; the message is a short sentence for the player saying why.</summary>
public sealed class PictureRefusedException(string message) : Exception(message);
