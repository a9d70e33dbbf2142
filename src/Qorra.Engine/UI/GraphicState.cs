namespace Qorra.Engine;

/// <summary>The interaction state a control shows on its graphic.</summary>
public enum GraphicState { Normal, Hovered, Pressed, Disabled }
