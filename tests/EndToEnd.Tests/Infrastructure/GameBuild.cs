using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>
/// The one place that says which program the tests launch: the developer's build of the game (the shipped game
/// with the automation channel and the showcase), FIZZMARLOW_EXE if set, else Fizzmarlow.Dev.dll beside the tests.
/// </summary>
public static class GameBuild
{
    private const string Name = "Fizzmarlow.Dev";

    public static string Dll
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("FIZZMARLOW_EXE");
            if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
            var here = AppContext.BaseDirectory;
            var candidate = Path.Combine(here, Name + ".dll");
            if (File.Exists(candidate) && File.Exists(Path.Combine(here, Name + ".runtimeconfig.json")))
                return candidate;
            throw new FileNotFoundException($"{Name}.dll was not found beside the tests in {here}; build src/{Name} first");
        }
    }

    public static ProcessStartInfo StartInfo()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        return psi;
    }
}
