namespace Roomrise.Autoplay;

/// <summary>Where the player finds themselves, as the screen shows it.</summary>
public enum Place
{
    /// <summary>Nothing to play yet: the level is still being built, or nobody stands anywhere.</summary>
    Nowhere,
    Headquarters,
    Level,
    ResultScreen,
}
