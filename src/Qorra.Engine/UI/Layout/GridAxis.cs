namespace Qorra.Engine;

/// <summary>The direction in which a grid fills cells first.</summary>
public enum GridAxis { Horizontal, Vertical }
