using System.Diagnostics;

namespace LevelMaker;

/// <summary>Installs the emoji art packages from the committed lock file when they are missing.</summary>
public static class NpmArt
{
    public const string FluentPackage = "@iconify-json/fluent-emoji-flat";
    public const string NotoPackage = "@iconify-json/noto";

    /// <summary>Every icon set of the lock file: the levels draw with Fluent, the extras with both.</summary>
    private static readonly string[] Packages = [FluentPackage, NotoPackage];

    public static string IconsJson(string levelMakerDir, string package = FluentPackage) =>
        Path.Combine(levelMakerDir, "node_modules", package, "icons.json");

    private static bool Installed(string levelMakerDir) => Packages.All(p => File.Exists(IconsJson(levelMakerDir, p)));

    public static void Ensure(string levelMakerDir)
    {
        if (Installed(levelMakerDir)) return;
        if (!File.Exists(Path.Combine(levelMakerDir, "package-lock.json")))
            throw new UserError($"no package-lock.json in {levelMakerDir}");
        Console.Error.WriteLine("Installing emoji art from npm ...");
        // `npm ci` installs exactly the locked versions and checks their integrity; no install scripts run.
        var psi = new ProcessStartInfo("npm") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "ci", "--prefix", levelMakerDir, "--ignore-scripts", "--no-audit", "--no-fund" }) psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new UserError("npm did not start (is Node.js installed?)");
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0 || !Installed(levelMakerDir))
            throw new UserError($"npm ci failed ({process.ExitCode}): {stderr.Trim()} {stdout.Result.Trim()}");
    }
}
