namespace Qorra.Engine;

/// <summary>What a camera does with its target before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>Fill with the camera's background colour.</summary>
    SolidColor,
    /// <summary>Draw over what is there.</summary>
    Nothing,
}
