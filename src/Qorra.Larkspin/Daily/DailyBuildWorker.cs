using Qorra.Larkspin.Import;

namespace Qorra.Larkspin;

/// <summary>
/// Makes a day's level on its own thread: the pattern's fill layer through the level pipeline, written into a
/// hidden folder beside the others and renamed into place, so a level folder is either whole or absent.
/// </summary>
public sealed class DailyBuildWorker : Worker
{
    private readonly DateOnly day;
    private readonly string levelsFolder;
    private readonly int size;

    public DailyBuildWorker(DateOnly day, string levelsFolder, int size)
    {
        this.day = day;
        this.levelsFolder = levelsFolder;
        this.size = size;
    }

    public DateOnly Day => day;

    /// <summary>How long the making took (read once stopped).</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>Hidden folders of a build that did not finish start with this.</summary>
    public const string PartialPrefix = ".partial-";

    protected override void Begin()
    {
    }

    protected override void DoWork()
    {
        string id = DailyCalendar.LevelId(day);
        string final = Path.Combine(levelsFolder, id);
        string partial = Path.Combine(levelsFolder, $"{PartialPrefix}{id}-{Environment.ProcessId}");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        try
        {
            var pattern = new MandalaPattern(DailyCalendar.PatternNumber(day));
            var options = PipelineOptions.For(size, size) with { QuickAtlasPng = true };
            var built = LevelPipeline.Build(pattern.Fill(size), pattern.Colors, size, size, options);
            if (Directory.Exists(partial)) Directory.Delete(partial, true);
            built.Write(partial, id);
            if (!Directory.Exists(final)) Directory.Move(partial, final);
        }
        finally
        {
            if (Directory.Exists(partial)) Directory.Delete(partial, true);
            Elapsed = clock.Elapsed;
            Stop();
        }
    }
}
