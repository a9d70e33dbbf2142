namespace Qorra.Larkspin;

/// <summary>Tries to colour at a picture pixel (x from the left, y from the bottom).</summary>
public delegate void PixelClickedHandler(int pixelX, int pixelY);
