using System.Diagnostics;

namespace LevelMaker;

/// <summary>Installs the emoji art packages from the committed lock file when they are missing.</summary>
public static class NpmArt
{
    public const string FluentPackage = "@iconify-json/fluent-emoji-flat";

    public static string IconsJson(string levelMakerDir) =>
        Path.Combine(levelMakerDir, "node_modules", FluentPackage, "icons.json");

    public static void Ensure(string levelMakerDir)
    {
        if (File.Exists(IconsJson(levelMakerDir))) return;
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
        if (process.ExitCode != 0 || !File.Exists(IconsJson(levelMakerDir)))
            throw new UserError($"npm ci failed ({process.ExitCode}): {stderr.Trim()} {stdout.Result.Trim()}");
    }
}
