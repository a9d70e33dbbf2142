/*
 * Selects which of SoundManager's two switches governs a sound.
 */
namespace Qorra;

public enum SoundType
{
    SoundEffect = 0,
    Music = 1,
}
