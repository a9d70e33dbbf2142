/*
 * Names the four sides of a rectangle, from Left to Bottom.
 */
namespace Qorra.Engine;

public enum RectEdge { Left, Right, Top, Bottom }
