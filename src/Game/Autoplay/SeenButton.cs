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

    /// <summary>The weapon button without an ammunition count: it raises the blade, and can be pressed while a gun is in hand.</summary>
    MeleeWeapon,
}

/// <summary>A button that is on the screen, on top where it is and can be pressed now.</summary>
public readonly record struct SeenButton(ButtonKind Kind, Button Button)
{
    /// <summary>The first button of <paramref name="kind"/> among <paramref name="buttons"/>; null when none shows.</summary>
    public static Button? Find(IReadOnlyList<SeenButton> buttons, ButtonKind kind)
    {
        for (var i = 0; i < buttons.Count; i++)
        {
            if (buttons[i].Kind == kind) return buttons[i].Button;
        }
        return null;
    }
}
