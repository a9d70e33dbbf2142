/*
 * Produces the start information for running the game through the dotnet command, with the path of
 * its assembly as first argument; callers append the game's own arguments after it.
 */
using System.Diagnostics;

namespace EndToEnd.Tests;

/// <summary>Finds the built game: FIZZMARLOW_EXE, else Fizzmarlow.dll next to the tests or in a sibling build folder.</summary>
public static class GameBuild
{
    public static string Dll
    {
        get
        {
            var env = Environment.GetEnvironmentVariable("FIZZMARLOW_EXE");
            // The override is returned without an existence check, so a wrong path shows only when
            // dotnet runs.
            if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
            var here = AppContext.BaseDirectory;
            var candidate = Path.Combine(here, "Fizzmarlow.dll");
            // The dotnet command needs the runtimeconfig.json beside the assembly to start it as
            // an application.
            if (File.Exists(candidate) && File.Exists(Path.Combine(here, "Fizzmarlow.runtimeconfig.json")))
                return candidate;
            throw new FileNotFoundException($"Fizzmarlow.dll was not found beside the tests in {here}; build src/Fizzmarlow first");
        }
    }

    public static ProcessStartInfo StartInfo()
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false };
        psi.ArgumentList.Add(Dll);
        return psi;
    }
}
