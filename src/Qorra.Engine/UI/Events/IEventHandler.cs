namespace Qorra.Engine;

/// <summary>Marker of the pointer handler interfaces.</summary>
public interface IEventHandler
{
}
