/*
 * Checks the progress values PictureImport.Import reports and how it answers a cancelled token.
 * Each test passes in a Recorder, which stores values during the call itself, so its list can be
 * read as soon as the import returns or throws.
 */
namespace Qorra.Larkspin.Import.Tests;

public class PictureImportProgressTests
{
    /// <summary>Reports on the importing thread, in order (Progress&lt;T&gt; would post them to the thread pool).</summary>
    sealed class Recorder(Action<double>? then = null) : IProgress<double>
    {
        public readonly List<double> Values = [];
        /// <summary>
        /// Stores the value before running the callback, so a callback that counts Values already
        /// sees the current report.
        /// </summary>
        public void Report(double value) { Values.Add(value); then?.Invoke(value); }
    }

    [Fact]
    public void Progress_rises_in_several_steps_and_ends_at_one()
    {
        var progress = new Recorder();
        PictureImport.Import(ImportFixtures.PhotoLike(800, 600), "p.jpg", progress: progress);
        Assert.True(progress.Values.Count >= 5, string.Join(", ", progress.Values));
        Assert.All(progress.Values, v => Assert.InRange(v, 0, 1));
        // Strictly greater: a repeated value fails too, so 1 can only come last.
        for (int i = 1; i < progress.Values.Count; i++) Assert.True(progress.Values[i] > progress.Values[i - 1], string.Join(", ", progress.Values));
        Assert.Equal(1, progress.Values[^1]);
    }

    [Fact]
    public void A_refused_picture_never_reports_done()
    {
        var progress = new Recorder();
        Assert.Throws<ImportRefusedException>(() => PictureImport.Import(HostileFiles.LinesOnly(), "page.png", progress: progress));
        // Earlier steps may have reported before the refusal; only the final 1 is ruled out.
        Assert.DoesNotContain(1.0, progress.Values);
    }

    [Fact]
    public void A_cancelled_token_stops_before_any_work()
    {
        var progress = new Recorder();
        Assert.ThrowsAny<OperationCanceledException>(() =>
            PictureImport.Import(ImportFixtures.PhotoLike(800, 600), "p.jpg", progress: progress, ct: new CancellationToken(true)));
        // An empty list shows the token is checked before the first report.
        Assert.Empty(progress.Values);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(6)]   // inside the common pipeline, after the outlines
    public void Cancelling_mid_way_stops_at_the_next_step(int afterReports)
    {
        using var cts = new CancellationTokenSource();
        // The lambda below captures the variable, not this object, so it reads the second Recorder
        // once that is assigned. This first one only gives the variable a value.
        var progress = new Recorder();
        progress = new Recorder(_ => { if (progress.Values.Count > afterReports) cts.Cancel(); });
        Assert.ThrowsAny<OperationCanceledException>(() =>
            PictureImport.Import(ImportFixtures.NoisyGradient(), "g.png", progress: progress, ct: cts.Token));
        // With afterReports = 2, the third report cancels and must be the last, so three values
        // are expected. A further report would mean a step ran on after the cancellation.
        Assert.Equal(afterReports + 1, progress.Values.Count);
    }
}
