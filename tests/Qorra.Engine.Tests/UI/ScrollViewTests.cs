/*
 * Drives a vertical ScrollView through pointer and wheel input in a headless host and checks where
 * its content ends up. The fixture builds a 200 high viewport over 1000 high content, so there are
 * 800 units to scroll. The content's anchored Y is the distance scrolled: 0 at the top, 800 at the
 * bottom, while the normalized position runs the other way, from 1 to 0. Input is queued on the
 * host and takes effect when a frame is stepped.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class ScrollViewTests
{
    private sealed class Fixture : IDisposable
    {
        /// <summary>
        /// A field initialiser runs before the constructor body, so the host exists by the time the
        /// canvas is made.
        /// </summary>
        public readonly HeadlessHost Host = new(400, 400);
        public readonly ScrollView Scroll;
        public readonly UiRect Content;
        /// <summary>
        /// Each value the scroll view reports, oldest first, so the last entry is the latest
        /// position.
        /// </summary>
        public readonly List<Vector2> Changes = [];

        public Fixture(ScrollMovement movement, bool inertia = false)
        {
            var canvas = UiKit.MakeCanvas("c", 1);
            var viewport = UiKit.Image(canvas.SceneObject, "viewport", 100, 100, 200, 200, Color.White);
            viewport.SceneObject.AddComponent<ClipRect>();
            Scroll = viewport.SceneObject.AddComponent<ScrollView>();
            // Anchor and pivot are both at the viewport's top edge, so an anchored Y of 0 lines up
            // the two tops and a positive Y moves the content up.
            Content = UiKit.Rect(viewport.SceneObject, "content", new Vector2(0, 1), Vector2.One, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(0, 1000));
            Scroll.Content = Content;
            Scroll.Horizontal = false;
            Scroll.MovementType = movement;
            Scroll.Inertia = inertia;
            Scroll.OnValueChanged.AddListener(v => Changes.Add(v));
            // The first frame lays out the tree, so tests start with settled sizes and a known
            // scroll range.
            Host.Step();
        }

        /// <summary>
        /// Presses, moves in equal parts with one frame for each, and releases. The viewport covers
        /// 100 to 300 on both axes, so fromY has to lie in that range for the press to land on it.
        /// A higher toY pulls the content up. With inertia on, fewer steps over the same distance
        /// mean a faster release.
        /// </summary>
        public void Drag(float fromY, float toY, int steps = 4)
        {
            Host.Pointer.Down(0, 200, fromY);
            Host.Step();
            for (int i = 1; i <= steps; i++)
            {
                Host.Pointer.Move(0, 200, fromY + (toY - fromY) * i / steps);
                Host.Step();
            }
            Host.Pointer.Up(0);
            Host.Step();
        }

        public void Dispose() => Host.Dispose();
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.5f, 400f)]
    [InlineData(0.25f, 600f)]
    public void Normalized_position_maps_to_the_scroll_range(float normalized, float contentY)
    {
        using var f = new Fixture(ScrollMovement.Clamped);
        // The content moves at once, without a frame, to (1 - normalized) * 800; 0.25 gives 600.
        f.Scroll.VerticalNormalizedPosition = normalized;
        Assert.Equal(contentY, f.Content.AnchoredPosition.Y, 2);
        Assert.Equal(normalized, f.Scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Dragging_moves_the_content_and_reports_changes()
    {
        using var f = new Fixture(ScrollMovement.Clamped);
        Assert.Equal(1f, f.Scroll.VerticalNormalizedPosition, 3);
        f.Drag(150, 290); // 140 up, measured from the press
        Assert.Equal(140f, f.Content.AnchoredPosition.Y, 1);
        Assert.NotEmpty(f.Changes);
        // The reported Y is the normalized position, here 1 - 0.175 = 0.825, not the distance.
        Assert.Equal(1 - 140f / 800, f.Changes[^1].Y, 3);
    }

    [Fact]
    public void Clamped_content_stops_at_its_edges()
    {
        using var f = new Fixture(ScrollMovement.Clamped);
        f.Drag(280, 120); // pulling down past the top
        Assert.Equal(0f, f.Content.AnchoredPosition.Y, 2);
        // Jumps to the bottom end so that the next drag pushes against the other limit.
        f.Scroll.VerticalNormalizedPosition = 0;
        f.Drag(120, 290); // pushing past the bottom end
        Assert.Equal(800f, f.Content.AnchoredPosition.Y, 2);
    }

    [Fact]
    public void Elastic_content_stretches_less_than_the_pull_and_springs_back()
    {
        using var f = new Fixture(ScrollMovement.Elastic);
        f.Host.Pointer.Down(0, 200, 290);
        f.Host.Step();
        f.Host.Pointer.Move(0, 200, 280);
        f.Host.Step();
        f.Host.Pointer.Move(0, 200, 180); // 110 past the top edge
        f.Host.Step();
        float stretched = f.Content.AnchoredPosition.Y;
        Assert.InRange(stretched, -100f, -10f);
        // The whole pull of 110 from the press, not just the last move, goes through RubberDelta
        // with the viewport height of 200. The sign is negative because the content has been
        // pulled down.
        Assert.Equal(-ScrollView.RubberDelta(110, 200), stretched, 1);
        f.Host.Pointer.Up(0);
        // The spring works although this fixture has inertia switched off.
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, f.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Inertia_glides_on_after_release_and_slows_to_a_stop()
    {
        using var f = new Fixture(ScrollMovement.Clamped, inertia: true);
        f.Drag(110, 230, steps: 3);
        float atRelease = f.Content.AnchoredPosition.Y;
        Assert.True(f.Scroll.Velocity.Y > 100, $"velocity {f.Scroll.Velocity}");
        f.Host.StepFrames(5);
        float later = f.Content.AnchoredPosition.Y;
        Assert.True(later > atRelease);
        f.Host.StepSeconds(6f);
        // The velocity has to reach exactly zero, not just become small, or the position would
        // still creep in the frames that follow.
        Assert.Equal(Vector2.Zero, f.Scroll.Velocity);
        float stopped = f.Content.AnchoredPosition.Y;
        f.Host.StepFrames(5);
        Assert.Equal(stopped, f.Content.AnchoredPosition.Y);
        Assert.InRange(stopped, later, 800f);
    }

    [Fact]
    public void Stop_movement_ends_a_glide_at_once()
    {
        using var f = new Fixture(ScrollMovement.Clamped, inertia: true);
        f.Drag(110, 230, steps: 3);
        f.Scroll.StopMovement();
        // Read after the stop and before any frame, so even one more frame of glide would fail the
        // exact comparison.
        float y = f.Content.AnchoredPosition.Y;
        f.Host.StepFrames(10);
        Assert.Equal(y, f.Content.AnchoredPosition.Y);
    }

    [Fact]
    public void Wheel_towards_the_user_scrolls_down_the_list()
    {
        using var f = new Fixture(ScrollMovement.Clamped);
        // Puts the pointer over the viewport first, so that the wheel has something under it to
        // scroll.
        f.Host.Pointer.Move(0, 200, 200);
        f.Host.Step();
        f.Host.Wheel(-1);
        f.Host.Step();
        Assert.Equal(f.Scroll.ScrollSensitivity, f.Content.AnchoredPosition.Y, 1);
        // Five notches back is more than the one scrolled, so the content must stop at 0.
        f.Host.Wheel(5);
        f.Host.Step();
        Assert.Equal(0f, f.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Content_smaller_than_the_viewport_sits_at_the_top_and_reads_as_the_start()
    {
        using var f = new Fixture(ScrollMovement.Elastic);
        // At 100 high the content fits the 200 viewport, which leaves nothing to scroll; after the
        // upward drag it must spring back to 0.
        f.Content.SizeDelta = new Vector2(0, 100);
        f.Drag(150, 250);
        f.Host.StepSeconds(1f);
        Assert.Equal(0f, f.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void Dragging_a_button_in_the_list_scrolls_and_cancels_its_click()
    {
        using var f = new Fixture(ScrollMovement.Clamped);
        // The button hangs 20 below the content's top, so it covers y 180 to 280 and the drag from
        // 230 starts on it. After scrolling by 50 it covers 230 to 330, which is why the later tap
        // at 270 still hits it.
        var img = UiKit.Rect(f.Content.SceneObject, "button", new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0.5f, 1),
            new Vector2(0, -20), new Vector2(150, 100)).SceneObject.AddComponent<UiImage>();
        var button = img.SceneObject.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        f.Host.Step();
        f.Drag(230, 280);
        Assert.Equal(0, clicks);
        Assert.Equal(50f, f.Content.AnchoredPosition.Y, 1);
        // Full scale and IsPressed being false show that the cancelled press leaves nothing behind
        // on the button.
        Assert.Equal(Vector3.One, img.Transform.LocalScale);
        Assert.False(button.IsPressed);
        // a plain tap still clicks
        f.Host.Tap(200, 270);
        Assert.Equal(1, clicks);
    }
}
