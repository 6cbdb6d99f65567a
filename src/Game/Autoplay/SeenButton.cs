using Roomrise.Engine.Ui;

namespace Roomrise.Autoplay;

/// <summary>What a button on the screen is for, as its place and wording tell a player.</summary>
public enum ButtonKind
{
    /// <summary>The result screen's button after a won level.</summary>
    Next,

    /// <summary>The result screen's button after a lost level.</summary>
    Restart,

    /// <summary>The button floating by a headquarters portal for sale.</summary>
    BuyPortal,
}

/// <summary>A button that is on the screen, on top where it is and can be pressed now.</summary>
public readonly record struct SeenButton(ButtonKind Kind, Button Button);
