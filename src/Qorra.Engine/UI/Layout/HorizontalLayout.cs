namespace Qorra.Engine;

/// <summary>Children side by side from left to right.</summary>
public sealed class HorizontalLayout : LineLayout
{
    protected override bool IsVertical => false;
}
