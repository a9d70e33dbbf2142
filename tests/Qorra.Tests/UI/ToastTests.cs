/*
 * Checks a toast's visibility, message and timing on a headless host. Each test builds its toast
 * through CreateToast, then calls Show or Hide and moves time with the host's steps or a paced
 * run.
 */
using Qorra.Engine;

namespace Qorra.Tests;

public sealed class ToastTests : IDisposable
{
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    /// <summary>
    /// The object stays inactive until the opacity group and text child exist, so the toast becomes
    /// active with its parts in place.
    /// </summary>
    internal static Toast CreateToast()
    {
        var obj = new SceneObject("toast");
        obj.SetActive(false);
        obj.AddComponent<UiRect>();
        obj.AddComponent<OpacityGroup>();
        var label = new SceneObject("text", obj);
        label.AddComponent<UiRect>();
        label.AddComponent<UiText>();
        var toast = obj.AddComponent<Toast>();
        obj.SetActive(true);
        return toast;
    }

    /// <summary>
    /// No frame is stepped here, so the hidden state and Toast.current must be in place once
    /// creation returns.
    /// </summary>
    [Fact]
    public void Starts_hidden_and_becomes_current()
    {
        var toast = CreateToast();
        Assert.Same(toast, Toast.current);
        Assert.Equal(0f, toast.GetComponent<OpacityGroup>()!.Alpha);
        Assert.False(toast.IsShown);
    }

    /// <summary>
    /// The first toast is due to end at 2 s, the second at 1 + 2 = 3 s; the checks fall at 2.5 s
    /// and 3.1 s.
    /// </summary>
    [Fact]
    public void A_later_show_replaces_the_text_at_once_and_gets_its_full_time()
    {
        var toast = CreateToast();
        var group = toast.GetComponent<OpacityGroup>()!;
        toast.Show("first", 2f);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal("first", toast.Message);
        host.StepSeconds(1f);
        toast.Show("second", 2f);
        Assert.Equal("second", toast.Message);   // replaced at once
        Assert.Equal("second", toast.GetComponentInChildren<UiText>()!.Text);
        host.StepSeconds(1.5f);                  // past the first one's hide time: cancelled
        Assert.True(toast.IsShown);
        host.StepSeconds(0.6f);                  // 2 s after the second show
        Assert.Equal(0f, group.Alpha);
    }

    [Fact]
    public void Hide_hides_at_once()
    {
        var toast = CreateToast();
        toast.Show("x", 10f);
        toast.Hide();
        Assert.False(toast.IsShown);
    }

    [Fact]
    public void A_paced_toast_rests_through_its_time_and_hides_when_it_is_up()
    {
        var toast = CreateToast();
        host.Step();
        toast.Show("Not enough coins.", 1.5f);

        int frames = host.RunPaced(1.45f);
        Assert.True(toast.IsShown);
        // At 60 frames a second, 1.45 s would take 87 frames; 10 at most shows the host rested.
        Assert.InRange(frames, 2, 10);
        host.RunPaced(0.07f);
        Assert.False(toast.IsShown);
    }
}
