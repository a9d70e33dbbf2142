namespace Qorra.Engine;

/// <summary>What texture coordinates outside 0..1 read.</summary>
public enum WrapMode { Clamp, Repeat }
