/*
 * Runs the generators of the non-level content one after another, and separately verifies what
 * lies on disk. Build loads the emoji art once and hands it to the painter and icon steps,
 * reporting a fraction that climbs to 1. Check needs no prior Build: its helpers read the files
 * under the content folder and put readable messages into one shared bag, which is sorted before
 * it is returned. Expected names and counts come from the generators' own tables, so a new icon or
 * painter category is checked without edits here.
 */
using System.Collections.Concurrent;

namespace LevelMaker.Extras;

/// <summary>Builds and checks the non-level content: painter pictures, promos, icons, sounds and fonts.</summary>
public static class ExtrasBuilder
{
    /// <summary>
    /// The licence text is listed with the fonts, so Check demands it too.
    /// </summary>
    public static readonly string[] FontFiles = ["Quicksand-Regular.ttf", "Quicksand-Medium.ttf", "Quicksand-Bold.ttf", "OFL.txt"];

    /// <summary>Regenerates painter pictures, icons, promos and sounds under <paramref name="contentDir"/>.
    /// Same inputs, same bytes. The fonts are committed files and are only checked.</summary>
    public static void Build(string contentDir, IProgress<(string step, double fraction)> progress)
    {
        progress.Report(("extras: emoji art", 0));
        var art = EmojiArt.Load(EmojiArt.DefaultLevelMakerDir(contentDir));
        // The painter's own 0..1 fraction is squeezed into the first 85 % of the whole: its 0.5 is
        // reported as 0.425.
        PainterBuilder.Build(contentDir, art, new Progress<(string step, double fraction)>(p => progress.Report((p.step, p.fraction * 0.85))));
        progress.Report(("extras: icons", 0.86));
        IconMaker.Build(contentDir, art);
        progress.Report(("extras: promos", 0.9));
        PromoMaker.Build(contentDir);
        progress.Report(("extras: sounds", 0.94));
        SoundSynth.Build(contentDir);
        progress.Report(("extras: done", 1));
    }

    /// <summary>Problems with the extras under <paramref name="contentDir"/>; empty when all is in order.</summary>
    public static string[] Check(string contentDir)
    {
        // The bag must be thread-safe because CheckPainter adds to it from parallel jobs.
        var problems = new ConcurrentBag<string>();
        CheckFonts(contentDir, problems);
        CheckIcons(contentDir, problems);
        CheckPromos(contentDir, problems);
        CheckSounds(contentDir, problems);
        CheckPainter(contentDir, problems);
        CheckAttribution(contentDir, problems);
        // A bag has no useful order, so the ordinal sort makes the same problems come out in the
        // same sequence on each run.
        return problems.Order(StringComparer.Ordinal).ToArray();
    }

    static void CheckFonts(string contentDir, ConcurrentBag<string> problems)
    {
        foreach (var file in FontFiles)
        {
            var path = Path.Combine(contentDir, "fonts", file);
            if (!File.Exists(path) || new FileInfo(path).Length == 0) problems.Add($"fonts/{file} is missing");
        }
    }

    static void CheckIcons(string contentDir, ConcurrentBag<string> problems)
    {
        foreach (var name in IconMaker.Icons.Keys)
        {
            var path = Path.Combine(contentDir, "icons", name + ".png");
            if (!File.Exists(path)) { problems.Add($"icons/{name}.png is missing"); continue; }
            var size = Png.ReadSize(path);
            // A null size, which a file that is no PNG can give, also differs from the expected
            // pair and is reported here.
            if (size != (IconMaker.Size, IconMaker.Size)) problems.Add($"icons/{name}.png is not {IconMaker.Size}×{IconMaker.Size}");
        }
    }

    static void CheckPromos(string contentDir, ConcurrentBag<string> problems)
    {
        for (int i = 0; i < PromoMaker.Count; i++)
        {
            var path = Path.Combine(contentDir, "promos", $"{i}.png");
            if (!File.Exists(path)) problems.Add($"promos/{i}.png is missing");
            else if (Png.ReadSize(path) is null) problems.Add($"promos/{i}.png is not a PNG");
        }
    }

    static void CheckSounds(string contentDir, ConcurrentBag<string> problems)
    {
        foreach (var id in SoundSynth.EffectIds.Append("music"))
        {
            var wav = Path.Combine(contentDir, "sounds", id + ".wav");
            if (!File.Exists(wav))
            {
                // An .ogg may stand in for the .wav; only its existence is checked, so the length
                // rule for music applies to the WAV alone.
                if (!File.Exists(Path.Combine(contentDir, "sounds", id + ".ogg"))) problems.Add($"sounds/{id} is missing");
                continue;
            }
            var decoded = Wav.Decode(File.ReadAllBytes(wav));
            if (decoded is not { } clip || clip.Samples.Length == 0) { problems.Add($"sounds/{id}.wav is not a PCM16 WAV"); continue; }
            double seconds = clip.Samples.Length / (double)clip.SampleRate;
            // At 44100 samples per second, 2,646,000 samples make exactly 60 s and pass.
            if (id == "music" && seconds < 60) problems.Add($"sounds/music.wav is {seconds:0.0} s, under 60 s");
        }
    }

    static void CheckPainter(string contentDir, ConcurrentBag<string> problems)
    {
        var root = Path.Combine(contentDir, "painter");
        if (!Directory.Exists(Path.Combine(root, PainterScenes.Categories[0].Name)))
            problems.Add($"painter/{PainterScenes.Categories[0].Name} is missing");
        // Pictures are numbered from 1, so a category with Count 3 expects files 1, 2 and 3 of
        // each kind.
        var jobs = PainterScenes.Categories.SelectMany(c => Enumerable.Range(1, c.Count).Select(n => (c.Name, n))).ToArray();
        Parallel.ForEach(jobs, job =>
        {
            var (category, n) = job;
            string Rel(string kind, string ext) => $"painter/{category}/{kind}/{n}.{ext}";
            string Abs(string kind, string ext) => Path.Combine(root, category, kind, $"{n}.{ext}");
            foreach (var kind in new[] { "Small", "Large", "Color" })
                if (!File.Exists(Abs(kind, "png"))) problems.Add($"{Rel(kind, "png")} is missing");
            // Without a layout there is nothing to validate, so the job ends after its one
            // message.
            if (!File.Exists(Abs("Layout", "json"))) { problems.Add($"{Rel("Layout", "json")} is missing"); return; }
            // The loop above has already reported a missing Large picture; the size comparison and
            // the validation below both need it.
            if (!File.Exists(Abs("Large", "png"))) return;
            if (File.Exists(Abs("Small", "png")) && Png.ReadSize(Abs("Small", "png")) != (512, 512)) problems.Add($"{Rel("Small", "png")} is not 512×512");
            var maskSize = Png.ReadSize(Abs("Large", "png"));
            if (File.Exists(Abs("Color", "png")) && Png.ReadSize(Abs("Color", "png")) != maskSize) problems.Add($"{Rel("Color", "png")} differs in size from its mask");
            PainterLayout layout;
            // Only a FormatException becomes a problem entry; another exception leaves the loop
            // and ends the whole check.
            try { layout = PainterLayout.Parse(File.ReadAllText(Abs("Layout", "json"))); }
            catch (FormatException e) { problems.Add($"{Rel("Layout", "json")}: {e.Message}"); return; }
            if (Png.Decode(File.ReadAllBytes(Abs("Large", "png"))) is not { } mask) { problems.Add($"{Rel("Large", "png")} does not decode"); return; }
            // The validator compares the layout with the decoded pixels of the Large picture, and
            // each finding is filed under the layout's name.
            foreach (var p in PainterValidator.Validate(mask.Rgba, mask.Width, mask.Height, layout))
                problems.Add($"{Rel("Layout", "json")}: {p}");
        });
    }

    static void CheckAttribution(string contentDir, ConcurrentBag<string> problems)
    {
        var path = Path.Combine(contentDir, "ATTRIBUTION.md");
        var text = File.Exists(path) ? File.ReadAllText(path) : "";
        // Names are matched with exact case, and each absent one is a problem of its own.
        foreach (var needed in new[] { "@iconify-json/fluent-emoji-flat", "@iconify-json/noto", "Quicksand" })
            if (!text.Contains(needed, StringComparison.Ordinal)) problems.Add($"ATTRIBUTION.md does not credit {needed}");
    }
}
