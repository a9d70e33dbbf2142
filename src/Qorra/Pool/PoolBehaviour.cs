namespace Qorra;

/// <summary>How a pool parks a copy: by deactivating it, or by making it invisible and deaf through its opacity group.</summary>
public enum PoolBehaviour
{
    ByActivation = 0,
    ByOpacityGroup = 1,
}
