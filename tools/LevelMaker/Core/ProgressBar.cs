/*
 * Counts finished items and redraws the bar over itself with a carriage return; the lock keeps
 * count and output in the same order.
 */
namespace LevelMaker;

/// <summary>A one-line progress bar on stderr, safe to report from several threads.</summary>
public sealed class ProgressBar(string title, int total)
{
    readonly object gate = new();
    int done;

    public void Step(string item)
    {
        lock (gate)
        {
            done++;
            const int Width = 30;
            int filled = total == 0 ? Width : done * Width / total;
            var line = $"\r{title} [{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} {item}";
            // Padding to 90 characters overwrites what a longer previous line left behind.
            Console.Error.Write(line.PadRight(Math.Max(line.Length, 90)));
            if (done >= total) Console.Error.WriteLine();
        }
    }
}
