using System.Globalization;

namespace Fizzmarlow.Dev;

/// <summary>
/// The process's memory as the system sees it (resident set from /proc/self/status, Linux only) beside the
/// managed heap, so a figure can be told apart into what the runtime holds and what native code holds
/// (decoded textures in the GL driver, native libraries' own buffers).
/// </summary>
internal readonly record struct MemoryFigures(double RssMb, double AnonMb, double FileMb, double ManagedHeapMb, double ManagedCommittedMb)
{
    public static MemoryFigures Take()
    {
        double rss = 0, anon = 0, file = 0;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                else if (line.StartsWith("RssAnon:", StringComparison.Ordinal)) anon = Kb(line);
                else if (line.StartsWith("RssFile:", StringComparison.Ordinal)) file = Kb(line);
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        var gc = GC.GetGCMemoryInfo();
        const double mb = 1024 * 1024;
        return new MemoryFigures(rss, anon, file, GC.GetTotalMemory(false) / mb, gc.TotalCommittedBytes / mb);
    }

    /// <summary>The highest resident set the process has had so far (VmHWM), MB; 0 where it cannot be read.</summary>
    public static double PeakRssMb()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return Kb(line);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return 0;
    }

    // "VmRSS:	  123456 kB"
    private static double Kb(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb) ? kb / 1024.0 : 0;
    }

    public override string ToString() => FormattableString.Invariant(
        $"resident {RssMb:0} MB (anonymous {AnonMb:0}, files {FileMb:0}); managed heap {ManagedHeapMb:0} MB, committed {ManagedCommittedMb:0} MB");
}
