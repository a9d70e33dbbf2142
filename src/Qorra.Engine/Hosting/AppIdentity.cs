namespace Qorra.Engine;

/// <summary>
/// Who the program is: the name of its data and cache folders, its pictures folder and the files it names
/// there, its window title and its web requests, and the prefix of its environment variables. The executable
/// sets it before anything reads a path; the engine knows no game's name.
/// </summary>
public static class AppIdentity
{
    private static string name = "Qorra";

    public static string Name
    {
        get => Volatile.Read(ref name);
        set
        {
            ArgumentException.ThrowIfNullOrWhiteSpace(value);
            if (value.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || value is "." or "..")
                throw new ArgumentException($"\"{value}\" cannot name a folder", nameof(value));
            Volatile.Write(ref name, value);
        }
    }

    /// <summary>NAME_DATA, NAME_CONTENT: the name in capitals, anything but a letter or digit as "_".</summary>
    public static string EnvironmentVariable(string suffix) =>
        new string(Name.Select(c => char.IsAsciiLetterOrDigit(c) ? char.ToUpperInvariant(c) : '_').ToArray()) + "_" + suffix;
}
