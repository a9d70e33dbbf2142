using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// How many thumbnails may build their picture in one frame. A screen of thumbnails asks for its levels at
/// once and their loads finish close together, and all of them setting up together makes one long frame;
/// the rest wait a frame or two with their spinner on.
/// </summary>
public static class ThumbnailSetupBudget
{
    /// <summary>
    /// Set-ups allowed per frame. One costs about a millisecond of the frame that draws it; at one a frame a
    /// window of 15 thumbnails took a quarter of a second after the last load to fill, at start-up too.
    /// </summary>
    public static int PerFrame { get; set; } = 4;

    private static int frame = -1;
    private static int used;

    /// <summary>Takes one set-up from this frame's allowance; false when it is spent.</summary>
    public static bool TryTake()
    {
        if (frame != Time.FrameCount)
        {
            frame = Time.FrameCount;
            used = 0;
        }
        if (used >= PerFrame) return false;
        used++;
        return true;
    }
}
