using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>The picture-by-number game's materials, registered with the engine by name.</summary>
public static class LarkspinMaterials
{
    /// <summary>A picture's regions: their atlas, sharp when zoomed in, striped where a region wears the selected colour.</summary>
    public static MaterialKind Region { get; } = MaterialKind.Register("region", MaterialShading.Striped);
}
