/*
 * Pins down what the importer refuses and the wording of each refusal. Byte-level cases go
 * straight to PictureImport.Import, with Picture building the bytes that Refused names. Path-level
 * cases go through PictureImport.ReadFile, with SpecialPath putting a pipe, device, folder, link
 * or socket where a file is expected. Both routes must end in ImportRefusedException, and limits
 * are tried with ImportOptions set just below or well below what the input needs.
 */
using SkiaSharp;

namespace Qorra.Larkspin.Import.Tests;

public class PictureImportRefusalTests
{
    /// <summary>
    /// Bytes are built when a case runs, inside the asserted call. A kind without an arm here
    /// throws ArgumentException, which fails the test because Assert.Throws accepts the exact
    /// exception type only.
    /// </summary>
    static byte[] Picture(string kind) => kind switch
    {
        "text" => System.Text.Encoding.UTF8.GetBytes("this is not a picture, only words"),
        "empty" => [],
        "webp" => HostileFiles.Flat(200, 200, SKColors.Orange, SKEncodedImageFormat.Webp),
        "cut png" => HostileFiles.Cut(ImportFixtures.NoisyGradient(300, 300)),
        "cut jpeg" => HostileFiles.Cut(ImportFixtures.PhotoLike(800, 600)),
        "damaged png" => HostileFiles.Damaged(ImportFixtures.NoisyGradient(300, 300)),
        "wide" => HostileFiles.PngClaiming(8193, 4),
        "zero width" => HostileFiles.PngClaiming(0, 4),
        "jpeg of nothing" => [0xFF, 0xD8, 0xFF, 0xE0, 0, 16],
        "bomb" => HostileFiles.PngClaiming(8000, 8000),
        "white" => HostileFiles.Flat(300, 300, SKColors.White),
        "black jpeg" => HostileFiles.Flat(300, 300, SKColors.Black, SKEncodedImageFormat.Jpeg),
        "one pixel" => HostileFiles.Flat(1, 1, SKColors.Red),
        "grey with noise" => HostileFiles.GreyWithSensorNoise(),
        "lines only" => HostileFiles.LinesOnly(),
        _ => throw new ArgumentException(kind),
    };

    /// <summary>
    /// Phrases are fragments searched for in the message. The size cases each break one limit
    /// alone: "wide" is 8193 × 4, one pixel over on a side but only 32,772 pixels, while "bomb" is
    /// 8000 × 8000, within 8192 on both sides but 64 million pixels.
    /// </summary>
    public static TheoryData<string, string> Refused => new()
    {
        { "text", "only PNG and JPEG" },
        { "empty", "only PNG and JPEG" },
        { "webp", "only PNG and JPEG" },
        { "cut png", "cut short" },
        { "cut jpeg", "cut short" },
        { "damaged png", "damaged" },
        { "wide", "at most 8192 pixels on a side" },
        // A PNG or JPEG whose header will not open is damaged, not "not a PNG or JPEG".
        { "zero width", "is damaged: its header cannot be read" },
        { "jpeg of nothing", "is damaged: its header cannot be read" },
        { "bomb", "at most 50 million pixels" },
        { "white", "single colour" },
        { "black jpeg", "single colour" },
        { "one pixel", "single colour" },
        { "grey with noise", "single colour" },
        { "lines only", "single colour besides its lines" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_picture_it_cannot_take_is_refused_with_one_sentence_naming_why(string kind, string why)
    {
        var e = Assert.Throws<ImportRefusedException>(() => PictureImport.Import(Picture(kind), "drop.png"));
        Assert.Contains(why, e.Message);
        Assert.EndsWith(".", e.Message);
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void A_file_over_the_byte_limit_is_refused_before_it_is_decoded()
    {
        var photo = ImportFixtures.PhotoLike(400, 300);
        // One byte under the file's length; together with the last assertion, which sets the limit
        // to exactly that length, this shows the limit is inclusive.
        var options = new ImportOptions { MaxFileBytes = photo.Length - 1 };
        var e = Assert.Throws<ImportRefusedException>(() => PictureImport.Import(photo, "big.jpg", options));
        Assert.Contains("too large", e.Message);
        Assert.Contains("big.jpg", e.Message);
        // One byte more and the same file goes through.
        Assert.True(PictureImport.Import(photo, "big.jpg", options with { MaxFileBytes = photo.Length }).File.Regions.Count >= 2);
    }

    [Fact]
    public void A_file_is_read_whole_or_refused_when_too_large_or_gone()
    {
        var dir = TestPaths.TempDir();
        var path = Path.Combine(dir, "photo.jpg");
        var photo = ImportFixtures.PhotoLike(400, 300);
        File.WriteAllBytes(path, photo);
        Assert.Equal(photo, PictureImport.ReadFile(path));
        // The limit is worded in units of 1024 bytes, so 2048 reads as 2 KB. The photo has to be
        // larger than that for this refusal to come.
        Assert.Contains("too large to import: at most 2 KB",
            Assert.Throws<ImportRefusedException>(() => PictureImport.ReadFile(path, new ImportOptions { MaxFileBytes = 2048 })).Message);
        Assert.Contains("not there",
            Assert.Throws<ImportRefusedException>(() => PictureImport.ReadFile(Path.Combine(dir, "gone.png"))).Message);
        // A folder where a file was expected (a drop of a folder): refused, not thrown as an I/O error.
        Assert.Contains("is a folder", Assert.Throws<ImportRefusedException>(() => PictureImport.ReadFile(dir)).Message);
    }

    /// <summary>What stands at the path instead of a picture file, made on the spot.</summary>
    static string SpecialPath(string kind, string dir, List<IDisposable> keep)
    {
        // Needs the mkfifo command, so a Unix-like system. Checking the exit code makes a failed
        // creation show up here rather than later as a misleading "not there" refusal.
        string Fifo(string name)
        {
            var path = Path.Combine(dir, name);
            using var mk = System.Diagnostics.Process.Start("mkfifo", [path]);
            mk.WaitForExit();
            Assert.Equal(0, mk.ExitCode);
            return path;
        }
        string Socket(string name)
        {
            var path = Path.Combine(dir, name);
            // Kept open for the test: closing it removes the file.
            var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            keep.Add(s);
            s.Bind(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return path;
        }
        // The target need not exist when the link is made, which is how the dangling case is
        // built.
        string Link(string name, string target)
        {
            var path = Path.Combine(dir, name);
            File.CreateSymbolicLink(path, target);
            return path;
        }
        // The folder path ends in a slash, yet its message must still say "holiday", so the name
        // cannot be taken simply as the text after the last separator. For links the message must
        // carry the link's own name, not the target's.
        return kind switch
        {
            "fifo" => Fifo("pipe.png"),
            "device" => "/dev/zero",
            "folder" => Directory.CreateDirectory(Path.Combine(dir, "holiday")).FullName + "/",
            "link to a device" => Link("zero.png", "/dev/zero"),
            "link to a fifo" => Link("pipe-link.png", Fifo("pipe2")),
            "dangling link" => Link("gone.png", Path.Combine(dir, "nothing-here")),
            "socket" => Socket("socket.png"),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [InlineData("fifo", "pipe.png is not a file but a device or a pipe")]
    [InlineData("device", "zero is not a file but a device or a pipe")]
    [InlineData("folder", "holiday is a folder")]
    [InlineData("link to a device", "zero.png is not a file but a device or a pipe")]
    [InlineData("link to a fifo", "pipe-link.png is not a file but a device or a pipe")]
    [InlineData("dangling link", "gone.png is not there any more")]
    [InlineData("socket", "socket.png is not a file but a device or a pipe")]
    public async Task Anything_but_a_plain_file_is_refused_at_once_without_reading_it(string kind, string why)
    {
        var dir = TestPaths.TempDir();
        var keep = new List<IDisposable>();
        try
        {
            var path = SpecialPath(kind, dir, keep);
            // Off the test's thread: a FIFO's open blocks until a writer comes, and /dev/zero never ends.
            var read = Task.Run(() => Record.Exception(() => PictureImport.ReadFile(path)));
            // If the read returns normally, Record.Exception gives null and the type check fails.
            // If it hangs, WaitAsync throws after ten seconds and fails the test, though the
            // blocked read itself is not cancelled.
            var e = Assert.IsType<ImportRefusedException>(await read.WaitAsync(TimeSpan.FromSeconds(10)));
            Assert.StartsWith(why, e.Message);
            Assert.EndsWith(".", e.Message);
        }
        finally
        {
            // Runs on failure too; sockets are closed first, then the folder goes with whatever is
            // left in it.
            foreach (var d in keep) d.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_file_that_claims_less_than_it_holds_is_read_only_up_to_the_cap()
    {
        // Files under /proc report a length of 0 and hold more: only the cap stops the read.
        const string maps = "/proc/self/maps";
        // Guards the premise: with a truthful length, a check made before reading could refuse the
        // file and the cap during the read would go untested. Needs Linux's /proc.
        Assert.Equal(0, new FileInfo(maps).Length);
        Assert.Contains("too large to import: at most 1 KB",
            Assert.Throws<ImportRefusedException>(() => PictureImport.ReadFile(maps, new ImportOptions { MaxFileBytes = 1024 })).Message);
        // Under the default cap the same file must come back in full, so a reported length of 0
        // may not be taken as an empty file. Finding the runtime's own library name in the text
        // shows that real content was read.
        var whole = PictureImport.ReadFile(maps);
        Assert.True(whole.Length > 1024, $"{whole.Length} bytes");
        Assert.Contains("libcoreclr", System.Text.Encoding.ASCII.GetString(whole));
    }

    [Fact]
    public void The_side_and_pixel_limits_are_the_options_own()
    {
        var art = ImportFixtures.FlatArt(512);
        Assert.Contains("at most 500 pixels on a side",
            Assert.Throws<ImportRefusedException>(() => PictureImport.Import(art, "a.png", new ImportOptions { MaxSide = 500 })).Message);
        // One short of 512 × 512 = 262,144 pixels, with the side limit left at its default, so
        // only the pixel count can cause this refusal.
        Assert.Contains("million pixels",
            Assert.Throws<ImportRefusedException>(() => PictureImport.Import(art, "a.png", new ImportOptions { MaxPixels = 512 * 512 - 1 })).Message);
    }
}
