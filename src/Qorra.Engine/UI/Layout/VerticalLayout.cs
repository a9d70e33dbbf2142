namespace Qorra.Engine;

/// <summary>Children one below the other from the top.</summary>
public sealed class VerticalLayout : LineLayout
{
    protected override bool IsVertical => true;
}
