/*
 * Turns the command line into one level maker command and its result into an exit code. Execute
 * wraps Run and turns the two expected exception types into a single error line. Run sorts the
 * arguments into options, flags and positions, resolves the folders the commands share, then
 * switches on the first argument. Exit code 0 means done, 1 means check found problems, and 2
 * means bad usage or refused input.
 */
using System.Diagnostics;
using LevelMaker;

// The level maker: recipes and pictures in, colour-by-number levels out.
return Cli.Execute(args);

namespace LevelMaker
{
    /// <summary>The command line: bad input is one line on stderr and exit code 2.</summary>
    public static class Cli
    {
        /// <summary>
        /// repoRoot lets a caller point the commands at another tree; when null, Run takes
        /// ToolPaths.RepoRoot. Exceptions other than the two caught here pass through to the
        /// caller.
        /// </summary>
        public static int Execute(string[] args, string? repoRoot = null)
        {
            try
            {
                return Run(args, repoRoot);
            }
            catch (UserError e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
            catch (ImportRefusedException e)
            {
                Console.Error.WriteLine($"error: {e.Message}");
                return 2;
            }
        }

        const string Usage = """
            usage:
              build [--content DIR] [--recipes DIR] [--only ID]   regenerate content/ from tools/LevelMaker/recipes
              import IMAGE --out DIR [--colors N] [--size PX]   turn a PNG or JPEG into a level
              sheet OUT.png [--plain] [--content DIR]   contact sheet of every shipped picture, finished or uncoloured
              render ID OUT.png [--plain|--numbers|--defects] [--content DIR]   one picture at full size
              check [--content DIR]                 validate everything under content/
              pack --out SITE --id ID --name NAME [--version N] [--recipes DIR] [--images A.png,B.jpg] [--patterns 1,2,3]
                                                    write a picture pack and its index entry into a static site folder
              app-icon OUTDIR                       the game's desktop icon in every hicolor size (OUTDIR/NxN/apps/)
            """;

        static int Run(string[] args, string? repoRoot)
        {
            if (args.Length == 0) { Console.Error.WriteLine(Usage); return 2; }
            var opts = new Dictionary<string, string>();
            var flags = new HashSet<string>();
            var pos = new List<string>();
            // Starts at 1 because args[0] is the command name.
            for (int i = 1; i < args.Length; i++)
            {
                // These three stand alone. Any other argument starting with -- takes the next one
                // as its value, whatever that looks like, so a new switch without a value must be
                // added here or it will swallow its neighbour.
                if (args[i] is "--plain" or "--numbers" or "--defects") flags.Add(args[i]);
                else if (args[i].StartsWith("--"))
                {
                    if (i + 1 >= args.Length) throw new UserError($"{args[i]} needs a value");
                    // The extra increment skips the value so it isn't read again as a position.
                    // Assigning through the indexer means a repeated option keeps its last value.
                    opts[args[i]] = args[++i];
                }
                else pos.Add(args[i]);
            }
            string root = repoRoot ?? ToolPaths.RepoRoot;
            string levelMaker = Path.Combine(root, "tools", "LevelMaker");
            // A given folder is resolved against the current directory, the default against the
            // repository root.
            string content = opts.TryGetValue("--content", out var c) ? Path.GetFullPath(c) : Path.Combine(root, "content");
            string recipes = opts.TryGetValue("--recipes", out var rd) ? Path.GetFullPath(rd) : Path.Combine(levelMaker, "recipes");
            // Started before the switch so the times printed cover the whole command.
            var sw = Stopwatch.StartNew();
            switch (args[0])
            {
                case "build":
                {
                    var only = opts.GetValueOrDefault("--only");
                    var stats = ContentBuilder.Build(content, recipes, levelMaker, only);
                    // The extras belong to a full build from the standard recipes; naming a single
                    // level or another recipe folder skips them.
                    if (only == null && !opts.ContainsKey("--recipes"))
                    {
                        // Painter pictures, promos, icons, sounds and fonts come after the levels.
                        string last = "";
                        LevelMaker.Extras.ExtrasBuilder.Build(content, new SyncProgress<(string step, double fraction)>(p =>
                        {
                            // Progress arrives as a step with a fraction, so a step can repeat; a
                            // line is printed only when its name changes.
                            if (p.step != last) { last = p.step; Console.Error.WriteLine(p.step); }
                        }));
                    }
                    ContentBuilder.PrintSummary(stats, content, sw);
                    return 0;
                }
                case "import":
                {
                    if (pos.Count != 1 || !opts.TryGetValue("--out", out var outDir)) throw new UserError("usage: import IMAGE --out DIR [--colors N]");
                    // A missing or unreadable number falls back to the default, while a readable
                    // one out of range is refused below: "--colors abc" gives 16, "--colors 1" is
                    // an error.
                    int colors = opts.TryGetValue("--colors", out var cs) && int.TryParse(cs, out var cv) ? cv : 16;
                    int size = opts.TryGetValue("--size", out var ss) && int.TryParse(ss, out var sv) ? sv : 1024;
                    if (size < 256 || size > 2048) throw new UserError("--size must be 256..2048");
                    if (colors < 2 || colors > PaletteRules.MaxColors) throw new UserError($"--colors must be 2..{PaletteRules.MaxColors}");
                    var options = new ImportOptions { Colors = colors, PictureSize = size };
                    var built = PictureImport.Import(PictureImport.ReadFile(pos[0], options), Path.GetFileName(pos[0]), options);
                    // The trailing separator has to go before the folder name is taken, or the
                    // name would be empty. "My Cat!/" becomes "my cat!", then "my-cat-", and ends
                    // as "my-cat".
                    var full = Path.GetFullPath(outDir);
                    // The folder name is the level id; keep it to the characters asset keys use.
                    var id = System.Text.RegularExpressions.Regex.Replace(
                        Path.GetFileName(full.TrimEnd(Path.DirectorySeparatorChar)).ToLowerInvariant(), "[^a-z0-9-]+", "-").Trim('-');
                    // A name with no usable character, such as "___", shrinks to a single dash and
                    // is then trimmed to nothing.
                    if (id.Length == 0) throw new UserError("--out must name a folder whose name can be a level id");
                    built.Write(full, id);
                    Console.WriteLine($"{id}: {built.File.Width}x{built.File.Height}, {built.File.Regions.Count} regions, {built.File.Colors.Count} colours, {built.AtlasPngs.Count} atlases, {sw.Elapsed.TotalSeconds:F1} s");
                    return 0;
                }
                case "sheet":
                {
                    if (pos.Count != 1) throw new UserError("usage: sheet OUT.png [--plain]");
                    ContactSheet.Write(content, Path.GetFullPath(pos[0]), mode: flags.Contains("--plain") ? LevelRenderer.Mode.Plain : LevelRenderer.Mode.Finished);
                    Console.WriteLine($"wrote {pos[0]} ({sw.Elapsed.TotalSeconds:F1} s)");
                    return 0;
                }
                case "render":
                {
                    if (pos.Count != 2) throw new UserError("usage: render ID OUT.png [--plain|--numbers|--defects]");
                    // When several flags are given, plain wins over defects, and defects over
                    // numbers.
                    var mode = flags.Contains("--plain") ? LevelRenderer.Mode.Plain : flags.Contains("--defects") ? LevelRenderer.Mode.Defects : flags.Contains("--numbers") ? LevelRenderer.Mode.Numbers : LevelRenderer.Mode.Finished;
                    var dir = Path.Combine(content, "levels", pos[0]);
                    // An ID that is no folder under levels is read as a path, so a level imported
                    // elsewhere can be rendered too.
                    if (!Directory.Exists(dir)) dir = Path.GetFullPath(pos[0]);
                    // The presence of this file is what makes a folder count as a level here.
                    if (!File.Exists(Path.Combine(dir, "bytes.bytes"))) throw new UserError($"no level '{pos[0]}'");
                    using var bmp = LevelRenderer.Render(dir, mode);
                    using var data = bmp.Encode(SkiaSharp.SKEncodedImageFormat.Png, 100);
                    File.WriteAllBytes(pos[1], data.ToArray());
                    return 0;
                }
                case "app-icon":
                {
                    if (pos.Count != 1) throw new UserError("usage: app-icon OUTDIR");
                    var art = LevelMaker.Extras.EmojiArt.Load(levelMaker);
                    foreach (var file in LevelMaker.Extras.AppIconMaker.Build(Path.GetFullPath(pos[0]), art)) Console.WriteLine(file);
                    return 0;
                }
                case "check":
                {
                    // The extras' findings are appended to the same list, so both checks run
                    // before the verdict and a single count covers them.
                    var problems = ContentChecker.Check(content, recipes, Console.WriteLine);
                    problems.AddRange(LevelMaker.Extras.ExtrasBuilder.Check(content));
                    foreach (var p in problems) Console.Error.WriteLine(p);
                    // Exit code 1 keeps bad content apart from a badly typed command, which gives
                    // 2.
                    if (problems.Count > 0) { Console.Error.WriteLine($"check: {problems.Count} problems"); return 1; }
                    var ids = ContentChecker.CatalogueIds(content);
                    Console.WriteLine($"check: content is fine ({ids.Count} levels; {LibraryRules.Summary(content, ids)}; {sw.Elapsed.TotalSeconds:F1} s)");
                    return 0;
                }
                case "pack":
                {
                    if (!opts.TryGetValue("--out", out var site) || !opts.TryGetValue("--id", out var id) || !opts.TryGetValue("--name", out var name))
                        throw new UserError("usage: pack --out SITE --id ID --name NAME [--version N] [--recipes DIR] [--images A,B] [--patterns 1,2]");
                    // Leaving the option out means version 1; a value that is not a whole number
                    // is passed on as 0.
                    int version = opts.TryGetValue("--version", out var vs) ? (int.TryParse(vs, out var v) ? v : 0) : 1;
                    // Paths are made absolute against the current directory, and empty entries
                    // from stray commas are dropped.
                    var images = opts.TryGetValue("--images", out var im) ? im.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFullPath).ToList() : [];
                    List<int> patterns = [];
                    // Patterns are parsed before PackCommand.Write is called, so a bad number
                    // stops the command before the pack is written.
                    if (opts.TryGetValue("--patterns", out var ps))
                        foreach (var p in ps.Split(',', StringSplitOptions.RemoveEmptyEntries))
                            patterns.Add(int.TryParse(p, out var n) ? n : throw new UserError($"--patterns: '{p}' is not a number"));
                    // The recipe folder is handed over only when it was asked for; otherwise null
                    // is passed, not the default folder that build uses.
                    var source = new PackCommand.Source(opts.ContainsKey("--recipes") ? recipes : null, images, patterns);
                    var entry = PackCommand.Write(Path.GetFullPath(site), id, name, version, source, levelMaker);
                    Console.WriteLine($"{entry.File}: {entry.Size} bytes, sha256 {entry.Sha256} ({sw.Elapsed.TotalSeconds:F1} s)");
                    return 0;
                }
                // An unknown command is answered like an empty command line: the usage text and
                // exit code 2.
                default:
                    Console.Error.WriteLine(Usage);
                    return 2;
            }
        }
    }
}
