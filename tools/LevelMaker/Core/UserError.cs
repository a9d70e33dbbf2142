namespace LevelMaker;

/// <summary>A problem with the input the user gave us: reported as one line and exit code 2.</summary>
public sealed class UserError(string message) : Exception(message);
