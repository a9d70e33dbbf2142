using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>The numbers over the picture sit on their areas' label points, whatever the zoom.</summary>
public sealed class LabelLayerTests : IDisposable
{
    private readonly PainterRig rig = new();

    public void Dispose() => rig.Dispose();

    [Theory]
    [InlineData(1f)]
    [InlineData(3f)]
    [InlineData(8f)]
    public void A_shown_number_is_centred_on_its_area_point_at_every_zoom(float closer)
    {
        var r = rig.OpenPainter();
        // Off centre as well, so a rect anchored at a corner could not pass by its size alone.
        r.camPan.ZoomAt(PainterRig.ScreenOf(r, 0, 0), closer);
        rig.Host.StepFrames(2);

        var rect = r.labels.LabelRect(0, 0);
        Assert.True(rect.SceneObject.ActiveInHierarchy, "the number is drawn");
        var centre = rect.WorldBounds.Center;
        var point = PainterRig.ScreenOf(r, 0, 0);
        Assert.Equal(point.X, centre.X, 0.5f);
        Assert.Equal(point.Y, centre.Y, 0.5f);
    }

    [Fact]
    public void The_hint_flies_to_a_zoom_where_the_number_is_readable_in_the_middle_of_the_picture_area()
    {
        var r = rig.OpenPainter();
        r.hints.showHint();
        rig.Host.StepSeconds(4f);

        var rect = r.labels.LabelRect(0, 0);
        Assert.True(rect.SceneObject.ActiveInHierarchy, "the hinted area's number shows");
        var area = r.ui.PictureArea();
        var point = PainterRig.ScreenOf(r, 0, 0);
        Assert.Equal(area.Center.X, point.X, 1f);
        Assert.Equal(area.Center.Y, point.Y, 1f);
        // Never further out than the whole picture, never closer than the zoom limit.
        Assert.InRange(r.cam.OrthographicSize, r.camPan.ZoomBounds.X, r.camDefaultSize);
        Assert.True(r.ui.wholePicture.SceneObject.ActiveInHierarchy, "the way back is on screen");

        r.resetCamera();
        rig.Host.StepSeconds(4f);
        Assert.Equal(r.camDefaultSize, r.cam.OrthographicSize, 1f);
        rig.Host.Step();
        Assert.False(r.ui.wholePicture.SceneObject.ActiveInHierarchy);
    }
}
