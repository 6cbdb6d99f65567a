namespace Roomrise.Engine.Devices;

public enum ProgressionStatus
{
    Start,
    Complete,
    Fail,
}

/// <summary>Where the game's analytics events go (the publisher's service on a phone; a file on the desktop).</summary>
public interface IAnalyticsSink
{
    void ProgressionEvent(ProgressionStatus status, string label, int score);
    void ProgressionEvent(ProgressionStatus status, string label, string secondLabel, int score);
    void DesignEvent(string eventName, float value);
}
