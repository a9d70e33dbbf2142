/*
 * Says which booster is armed; lower-cased names end the saved "explained" keys.
 */
namespace Qorra.Larkspin;

public enum BoosterKind
{
    /// <summary>
    /// Stays first: the zero value leaves a new bar unarmed.
    /// </summary>
    None,
    Wand,
    Splash,
}
