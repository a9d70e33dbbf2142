namespace Qorra.Engine;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect.</summary>
    Simple,
    /// <summary>Nine-slice: borders keep their size, the middle stretches.</summary>
    Sliced,
    /// <summary>Only a part, given by <see cref="UiImage.FillAmount"/>, is drawn.</summary>
    Filled,
}
