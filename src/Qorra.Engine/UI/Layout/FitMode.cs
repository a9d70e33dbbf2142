namespace Qorra.Engine;

public enum FitMode
{
    /// <summary>The fitter leaves this axis alone.</summary>
    Unconstrained,
    /// <summary>The rect takes the preferred size of its content along this axis.</summary>
    PreferredSize,
}
