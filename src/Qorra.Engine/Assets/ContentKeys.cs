namespace Qorra.Engine;

/// <summary>Turns asset keys into file paths under the content folder (or another root), refusing keys that would leave it.</summary>
internal static class ContentKeys
{
    public static bool TryResolve(string? key, out string path, out string error) => TryResolve(key, null, out path, out error);

    /// <summary>As <see cref="TryResolve(string?, out string, out string)"/> under <paramref name="rootFolder"/>; null is the content folder.</summary>
    public static bool TryResolve(string? key, string? rootFolder, out string path, out string error)
    {
        path = "";
        if (string.IsNullOrWhiteSpace(key))
        {
            error = "the key is empty";
            return false;
        }
        string normal = key.Replace('\\', '/');
        if (normal.StartsWith('/') || Path.IsPathRooted(key) || (normal.Length >= 2 && normal[1] == ':') || normal.Contains('\0'))
        {
            error = $"key '{key}' is an absolute path";
            return false;
        }
        var parts = normal.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || parts.Any(p => p == ".."))
        {
            error = $"key '{key}' leaves the content folder";
            return false;
        }
        string root = Path.GetFullPath(rootFolder ?? DataPaths.ContentRoot);
        string full = Path.GetFullPath(Path.Combine([root, .. parts]));
        string rootWithSep = Path.EndsInDirectorySeparator(root) ? root : root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            error = $"key '{key}' leaves the content folder";
            return false;
        }
        path = full;
        error = "";
        return true;
    }
}
