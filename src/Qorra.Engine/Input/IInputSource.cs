namespace Qorra.Engine;

/// <summary>A host's input device. Polled once at the start of every frame to fill the raw state.</summary>
public interface IInputSource
{
    void Poll(InputFrame frame);
}
