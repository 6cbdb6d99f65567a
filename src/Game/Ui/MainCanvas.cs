using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Ui;

/// <summary>The user-interface services of the screen canvas, handed to whoever needs one of them.</summary>
public sealed class MainCanvas : Component
{
    public GameStatUI GameStat { get; private set; } = null!;
    public GameBarsUIService GameBars { get; private set; } = null!;
    public ResultScreenUI Result { get; private set; } = null!;
    public PopUpUIService PopUpService { get; private set; } = null!;
    public Joystick Joystick { get; private set; } = null!;
    public WeaponSwitchingUIService WeaponSwitchingService { get; private set; } = null!;

    /// <summary>Where the counters and weapon buttons stand on the window, for the camera to keep the world clear of.</summary>
    public HudPanels Panels { get; set; } = null!;

    /// <summary>The screen canvas the services draw on.</summary>
    public Canvas Screen => GetComponent<Canvas>() ?? throw new InvalidOperationException("The main canvas sits on an object without a canvas.");

    /// <summary>Sets the scene references, as a designer would in the editor.</summary>
    public void Assign(GameStatUI gameStat, GameBarsUIService gameBars, ResultScreenUI result, PopUpUIService popUpService,
        Joystick joystick, WeaponSwitchingUIService weaponSwitchingService)
    {
        GameStat = gameStat;
        GameBars = gameBars;
        Result = result;
        PopUpService = popUpService;
        Joystick = joystick;
        WeaponSwitchingService = weaponSwitchingService;
    }
}
