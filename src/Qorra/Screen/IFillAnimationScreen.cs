namespace Qorra;

/// <summary>A screen with completion replays that must stop when the player goes back.</summary>
public interface IFillAnimationScreen
{
    void StopFillAnimationRoutines();
}
