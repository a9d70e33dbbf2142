/*
 * Covers the review request counter, the social page button and game sharing by adding their
 * components to a headless host and stepping its frames. A recording device service takes the
 * place of the real one, so opened addresses and share requests can be inspected. Both that
 * service and the review manager's `Instance` are static, so `Dispose` clears them before the
 * fixture closes the host.
 */
using Qorra.Engine;

namespace Dunmoor.Tests;

public sealed class EngagementTests : IDisposable
{
    private readonly AdsFixture f = new();
    private readonly RecordingDeviceServices device;

    public EngagementTests()
    {
        device = new RecordingDeviceServices(Path.Combine(f.Host.DataPath, "Pictures"));
        DeviceServices.Current = device;
    }

    public void Dispose()
    {
        DeviceServices.Reset();
        InAppReviewManager.Instance = null;
        f.Dispose();
    }

    [Fact]
    public void Review_requests_stop_at_the_cap_and_the_count_is_stored_at_once()
    {
        var review = new SceneObject("review").AddComponent<InAppReviewManager>();
        f.Host.Step();
        Assert.Same(review, InAppReviewManager.Instance);
        // Five requests against a cap of three: the stored count stops at 3 and the other two log
        // the refusal.
        for (int i = 0; i < 5; i++) InAppReviewManager.Instance!.AskForReview();
        f.Host.StepSeconds(1.5f);

        Assert.Equal(3, PlayerPrefs.GetInt(InAppReviewManager.AskedKey));
        Assert.Equal(2, f.Log.Entries.Count(e => e.Message == "Requests count exceeded..."));
        // Closing the preferences makes the next read come from what was stored, so a count held
        // only in memory would fail here.
        PlayerPrefs.Close();
        Assert.Equal(3, PlayerPrefs.GetInt(InAppReviewManager.AskedKey));
    }

    [Fact]
    public void A_second_review_counter_leaves_the_first_in_place()
    {
        var first = new SceneObject("review").AddComponent<InAppReviewManager>();
        f.Host.Step();
        new SceneObject("review 2").AddComponent<InAppReviewManager>();
        f.Host.Step();
        Assert.Same(first, InAppReviewManager.Instance);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_page_opens_in_the_browser_unless_the_app_was_left_within_a_second(bool pauseMeanwhile, bool webOpened)
    {
        var like = new SceneObject("like").AddComponent<FBLike>();
        f.Host.Step();
        like.FBPageLikeAction();
        Assert.Equal([like.profileDeepLink], device.OpenedUrls);
        // The steps add up to 1.2 seconds, just past the one-second wait for the browser fallback.
        // The pause falls at 0.5, inside that wait, and so cancels the web address.
        f.Host.StepSeconds(0.5f);
        if (pauseMeanwhile)
        {
            f.Host.Pause(true);
            f.Host.Pause(false);
        }
        f.Host.StepSeconds(0.7f);

        Assert.Equal(webOpened, device.OpenedUrls.Contains(like.profileWebUrl));
        // The flag must be down again in both cases, or an earlier departure would suppress the
        // fallback on the next press.
        Assert.False(like.leftApp);
    }

    [Fact]
    public void Sharing_the_game_writes_the_icon_to_the_cache_and_opens_the_share_sheet_with_the_invitation()
    {
        var icon = new Texture(4, 4);
        // A single coloured pixel is enough to show, after decoding the written file, that the
        // shared image is the icon passed in.
        icon.SetPixel(1, 1, new Color32(255, 122, 26, 255));
        icon.Apply();
        // Analytics has to be started first, since the event checked at the end is read from its
        // file.
        GameAnalytics.Initialize();
        var share = new SceneObject("share").AddComponent<ShareGame>();
        f.Host.Step();

        share.ShareGameAction(icon);

        var (file, subject, text, link) = Assert.Single(device.Shares);
        Assert.Equal(Path.Combine(f.Host.CachePath, "shared img.png"), file);
        var written = Texture.Decode(File.ReadAllBytes(file))!;
        Assert.Equal(new Color32(255, 122, 26, 255), written.GetPixel(1, 1));
        Assert.Equal("Chill Out with Fizzmarlow: Perfect for Casual Gamers :video_game::leaves:", subject);
        Assert.StartsWith("Hey! :wave: I've discovered an amazing game", text);
        Assert.EndsWith("something for everyone.\n", text);
        Assert.Equal("", link);
        Assert.True(f.Log.Contains("Share result: Shared, selected app: recorder"));
        Assert.Contains("\"event\":\"Share Game\"", f.AnalyticsText);
    }
}
