/*
 * Names a horizontal or vertical direction; an unset value is Horizontal.
 */
namespace Qorra.Engine;

public enum Axis { Horizontal, Vertical }
