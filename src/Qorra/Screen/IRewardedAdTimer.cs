namespace Qorra;

/// <summary>The rewarded-ad timer button as the screen manager drives it.</summary>
public interface IRewardedAdTimer
{
    void SetupRoutine();

    void RemoveRoutines();
}
