namespace Roomrise.Engine.Devices;

/// <summary>The music loops: one plays at a time, over and over.</summary>
public enum MusicCue
{
    Headquarters,
    Level,
}
