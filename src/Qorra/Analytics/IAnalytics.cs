namespace Qorra;

/// <summary>The analytics service as the game sees it: named design events.</summary>
public interface IAnalytics
{
    void DesignEvent(string eventName);
}
