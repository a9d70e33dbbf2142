namespace Qorra.Engine;

/// <summary>Mouse buttons; touches report <see cref="Left"/>.</summary>
public enum PointerButton { Left, Right, Middle, Back, Forward }
