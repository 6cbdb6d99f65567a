/*
 * Tests the weapon panel by itself: what it raises, stores and shows when it is started, tapped,
 * driven by a key or out of ammunition. The constructor gives the panel a storage with four plain
 * item templates and subscribes to OnWeaponRaised in place of the player. That subscriber notes
 * each raised type in _raised and answers by calling the panel's Init methods, which is how the
 * buttons get their weapon. Tests then call Panel.Init first and compare _raised, the stored items
 * and the buttons.
 */
using System.Numerics;
using R3;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Settings;
using Roomrise.Ui;
using Roomrise.Weapons;

namespace Roomrise.Game.Tests.Ui;

public sealed class WeaponSwitchingTests : IDisposable
{
    /// <summary>
    /// Stands in for an item with nothing but a type and a slot, which is what the panel's choice
    /// depends on. Build throws, so a panel that tried to create an item would fail the test.
    /// </summary>
    private sealed record ItemTemplate(Element.Type Type, WeaponSlot Slot) : IWeaponItemTemplate
    {
        public Element.Type GetItemType() => Type;
        public IDroppedItem Build(GameObject root) => throw new NotSupportedException("The panel never builds items.");
    }

    private static readonly ItemTemplate Fists = new(Element.Type.ItemFists, WeaponSlot.Melee);
    private static readonly ItemTemplate Knife = new(Element.Type.ItemKnife01, WeaponSlot.Melee);
    private static readonly ItemTemplate Pistol = new(Element.Type.ItemPistol01, WeaponSlot.Range);
    /// <summary>
    /// Slot None belongs to neither button; it serves the test of an item that is no weapon.
    /// </summary>
    private static readonly ItemTemplate Money = new(Element.Type.ItemDollarPack01, WeaponSlot.None);

    private readonly HudFixture _hud = new();
    private readonly OpenItemsRepository _items;
    /// <summary>
    /// Types in the order they were raised. Tests look at the last one for what is in hand and at
    /// the count to prove that nothing was raised.
    /// </summary>
    private readonly List<Element.Type> _raised = [];

    public WeaponSwitchingTests()
    {
        _items = _hud.Game.Scene.Container.Resolve<OpenItemsRepository>();
        var shipped = _hud.Game.Scene.Container.Resolve<WeaponStorageService>();
        // Stats and weapon templates are the game's own; only the item templates are replaced by
        // the four above.
        var storage = new WeaponStorageService(shipped.ItemLevelStatsConfigs, shipped.WeaponTemplates, [Fists, Knife, Pistol, Money]);
        // The panel and both buttons must get the same storage, or a button would look up its
        // weapon elsewhere than the panel does. Subscribing follows here, before any test calls
        // Init, because Init already raises a weapon.
        Panel.Construct(_items, storage);
        Panel.MeleeWeapon.Construct(storage, Panel);
        Panel.RangeWeapon.Construct(storage, Panel);
        // What the player's appearance does when a weapon is raised: put it in hand and tell the panel.
        Panel.OnWeaponRaised.Subscribe(raised =>
        {
            _raised.Add(raised.Item.GetItemType());
            // Money matches neither slot, so it is noted in _raised but reaches no button.
            if (raised.Item.Slot == WeaponSlot.Melee) Panel.InitMeleeWeapon(raised.Item);
            // Each raise hands over a new gun with 12 shots, so the ranged button reads 12 and is
            // usable again after every raise.
            if (raised.Item.Slot == WeaponSlot.Range) Panel.InitRangeWeapon(raised.Item, Gun(12));
        });
    }

    public void Dispose() => _hud.Dispose();

    private WeaponSwitchingUIService Panel => _hud.Canvas.WeaponSwitchingService;

    private Weapon Gun(int ammo)
    {
        // A bare weapon with only its ammunition set, enough for the button to show a count.
        var weapon = new GameObject(_hud.World, "gun").AddComponent<Weapon>();
        weapon.CurrentAmmoNumber = ammo;
        return weapon;
    }

    [Fact]
    public void A_new_game_raises_the_fists_and_keeps_the_panel_hidden()
    {
        Panel.Init();
        _hud.RunSeconds(1.5f);

        Assert.Equal([Element.Type.ItemFists], _raised);
        Assert.False(Panel.MeleeWeapon.GameObject.ActiveSelf);
        Assert.False(Panel.RangeWeapon.GameObject.ActiveSelf);
        Assert.Equal(Element.Type.ItemFists, _items.OpenItems.MeleeWeaponType);
        Assert.False(_items.OpenItems.HasRangeWeapon);
    }

    [Fact]
    public void The_first_ranged_weapon_slides_the_panel_up_once_per_run()
    {
        Panel.Init();
        Panel.SwitchWeapon(Pistol);

        Assert.True(Panel.MeleeWeapon.GameObject.ActiveSelf && Panel.RangeWeapon.GameObject.ActiveSelf);
        // Starts 400 units off its place and has to be visible from the first moment, before any
        // time has run.
        Assert.Equal(new Vector2(0f, 400f), Panel.WeaponPanel.AnchoredPosition);
        _hud.RunSeconds(0.6f);
        // After 0.6 s the slide is past its half but not done; by 1.3 s it must rest at zero
        // exactly.
        Assert.InRange(Panel.WeaponPanel.AnchoredPosition.Y, 1f, 200f);
        _hud.RunSeconds(0.7f);
        Assert.Equal(Vector2.Zero, Panel.WeaponPanel.AnchoredPosition);

        Assert.False(Panel.RangeWeapon.Button.Interactable);
        Assert.Equal(Sprite.Circle, Panel.RangeWeapon.BackImage.Sprite);
        Assert.Equal("12", Panel.RangeWeapon.AmmoText.Value);
        Assert.True(Panel.RangeWeapon.AmmoPanel.ActiveSelf);
        Assert.Equal("PISTOL", Panel.RangeWeapon.WeaponName.Value);
        Assert.True(Panel.MeleeWeapon.Button.Interactable);
        Assert.True(_items.OpenItems.HasRangeWeapon);
        Assert.Equal(Element.Type.ItemPistol01, _items.OpenItems.RangeWeaponType);

        // The next player (a new level) starts with the pistol in hand, and the panel does not slide again.
        Panel.Init();
        // Init raises the stored melee weapon first and then the ranged one if one is carried. The
        // first Init gives only the fists, SwitchWeapon adds the pistol, and the second Init gives
        // both: four raises.
        Assert.Equal([Element.Type.ItemFists, Element.Type.ItemPistol01, Element.Type.ItemFists, Element.Type.ItemPistol01], _raised);
        // Read with no time run since Init, so a slide started again would show here as an offset
        // of 400.
        Assert.Equal(Vector2.Zero, Panel.WeaponPanel.AnchoredPosition);
    }

    [Fact]
    public void Tapping_the_melee_button_raises_and_stores_it_and_frees_the_ranged_button()
    {
        Panel.Init();
        // The knife becomes the stored melee weapon before the pistol is raised, so the tap has to
        // bring back the knife and not the fists.
        Panel.SwitchWeapon(Knife);
        Panel.SwitchWeapon(Pistol);
        _hud.Run(1);

        Panel.MeleeWeapon.Button.Click();

        Assert.Equal(Element.Type.ItemKnife01, _raised[^1]);
        Assert.Equal(Element.Type.ItemKnife01, _items.OpenItems.MeleeWeaponType);
        Assert.False(Panel.MeleeWeapon.Button.Interactable);
        // Choosing melee by hand leaves the ranged button free, unlike SwitchToMeleeWeapon, which
        // locks it.
        Assert.True(Panel.RangeWeapon.Button.Interactable);
        Assert.Equal(Sprite.Circle, Panel.MeleeWeapon.BackImage.Sprite);
        Assert.NotEqual(Sprite.Circle, Panel.RangeWeapon.BackImage.Sprite);
        Assert.Same(Panel.MeleeWeapon, Panel.CurrentWeaponButton);
    }

    [Fact]
    public void An_item_of_another_class_is_announced_but_stores_nothing()
    {
        Panel.Init();
        // Counted after Init, so that whatever Init stores is left out of the comparison.
        var writes = _hud.Game.Store.Writes.Count;

        Panel.SwitchWeapon(Money);

        Assert.Equal(Element.Type.ItemDollarPack01, _raised[^1]);
        Assert.Equal(writes, _hud.Game.Store.Writes.Count);
    }

    [Fact]
    public void Running_out_of_ammunition_falls_back_to_melee_and_locks_the_ranged_button_until_it_is_raised_again()
    {
        Panel.Init();
        Panel.SwitchWeapon(Pistol);
        Panel.UpdateAmmoNumber(3);
        Assert.Equal("3", Panel.RangeWeapon.AmmoText.Value);

        // The path for an empty gun. It locks the ranged button by itself: the button still showed
        // 3 when it was called.
        Panel.SwitchToMeleeWeapon();

        Assert.Equal(Element.Type.ItemFists, _raised[^1]);
        Assert.False(Panel.RangeWeapon.Button.Interactable);
        Assert.NotEqual(Sprite.Circle, Panel.RangeWeapon.BackImage.Sprite);
        var emptySprite = Panel.RangeWeapon.AmmoBackImage.Sprite;
        // A click on the locked button must do nothing, so the last raise is still the fists.
        Panel.RangeWeapon.Button.Click();
        Assert.Equal(Element.Type.ItemFists, _raised[^1]);

        // Called directly, this gets past the locked button, raises the stored pistol and gives
        // the ammunition background another sprite than the empty one.
        Panel.SwitchToRangeWeapon();
        Assert.Equal(Element.Type.ItemPistol01, _raised[^1]);
        Assert.NotEqual(emptySprite, Panel.RangeWeapon.AmmoBackImage.Sprite);
    }

    // Each press as the device gives it: held over a frame, or pressed and let go between two frames.
    public static TheoryData<string, Action<InputState>> SwitchPresses => new()
    {
        { "Q held over a frame", input => Hold(input, Key.Q) },
        { "Tab tapped between frames", input => input.SetKey(Key.Tab, isDown: false, pressed: true) },
        { "the gamepad's Y held over a frame", input => { input.SetGamepadButton(GamepadButton.North, true); } },
        { "the gamepad's Y tapped between frames", input => input.SetGamepadButton(GamepadButton.North, false, pressed: true) },
    };

    /// <summary>
    /// Runs once for each press in SwitchPresses. A tap between frames never shows as held, so the
    /// panel has to react to the press itself and not only to a key that is down.
    /// </summary>
    [Theory]
    [MemberData(nameof(SwitchPresses))]
    public void The_switch_key_and_the_pads_upper_button_do_what_a_click_on_the_panel_does(string _, Action<InputState> press)
    {
        Panel.Init();
        Panel.SwitchWeapon(Knife);
        Panel.SwitchWeapon(Pistol);
        _hud.Run(1);

        PressAndRun(press);
        Assert.Equal(Element.Type.ItemKnife01, _raised[^1]);
        Assert.Equal(Element.Type.ItemKnife01, _items.OpenItems.MeleeWeaponType);
        // The same input toggles: the first press went from pistol to knife, this one goes back.
        PressAndRun(press);
        Assert.Equal(Element.Type.ItemPistol01, _raised[^1]);

        // Out of ammunition the ranged weapon cannot be chosen, by the key no more than by a click.
        Panel.SwitchToMeleeWeapon();
        var raises = _raised.Count;
        PressAndRun(press);
        // The count is compared because the last raised type would be the knife even if the key
        // had wrongly raised it again.
        Assert.Equal(raises, _raised.Count);
    }

    [Fact]
    public void The_switch_key_does_nothing_while_paused_on_the_result_screen_or_before_the_panel_shows()
    {
        Panel.Init();
        var raises = _raised.Count;
        // Only the fists have been raised, so the panel is still hidden and there is no second
        // weapon to change to.
        PressAndRun(input => Hold(input, Key.Q));
        Assert.Equal(raises, _raised.Count);

        Panel.SwitchWeapon(Pistol);
        // Counted again, since raising the pistol added an entry.
        raises = _raised.Count;
        _hud.Game.Scene.PausePanel.Open();
        PressAndRun(input => Hold(input, Key.Q));
        _hud.Game.Scene.PausePanel.Close();
        // Shown after the pause panel is closed, so each screen has to block the key by itself;
        // the single count below covers both presses.
        _hud.Canvas.Result.Show(isComplete: true, levelReward: 0, null);
        PressAndRun(input => Hold(input, Key.Q));
        Assert.Equal(raises, _raised.Count);

        _hud.Canvas.Result.HideResultScreen();
        // The same press works once the screens are gone, which proves that they had blocked it
        // and not a faulty input.
        PressAndRun(input => Hold(input, Key.Q));
        Assert.Equal(Element.Type.ItemFists, _raised[^1]);
    }

    [Fact]
    public void A_rebound_switch_key_switches_and_the_old_one_no_longer_does()
    {
        var keys = _hud.Game.Scene.Container.Resolve<GameSettings>().Keys;
        keys.Rebind(InputAction.SwitchWeapon, Key.E);
        Panel.Init();
        Panel.SwitchWeapon(Pistol);
        _hud.Run(1);

        // Q has lost its action, so the pistol stays in hand; E then switches to the fists.
        PressAndRun(input => Hold(input, Key.Q));
        Assert.Equal(Element.Type.ItemPistol01, _raised[^1]);
        PressAndRun(input => Hold(input, Key.E));
        Assert.Equal(Element.Type.ItemFists, _raised[^1]);
    }

    private static void Hold(InputState input, Key key) => input.SetKey(key, isDown: true);

    // Presses, runs the frame that sees it, then lets everything go and runs one more.
    private void PressAndRun(Action<InputState> press)
    {
        var input = InputState.Of(_hud.World);
        press(input);
        _hud.Run(1);
        // Lets go of the keys used in these tests, whichever was pressed. A test that presses
        // another key has to add it here, or it stays down for the following presses.
        foreach (var key in new[] { Key.Q, Key.Tab, Key.E }) input.SetKey(key, isDown: false);
        input.SetGamepadButton(GamepadButton.North, false);
        // The game needs a frame with everything released, or the next press of the same key would
        // look like one long hold.
        _hud.Run(1);
    }

    // Names as players read them, from the content; the type names stay the code's and the save's.
    [Theory]
    [InlineData(Element.Type.ItemKnife01, "KNIFE")]
    [InlineData(Element.Type.ItemBaseballBit, "BASEBALL BAT")]
    [InlineData(Element.Type.ItemSawedOffShotgun, "SAWED-OFF SHOTGUN")]
    [InlineData(Element.Type.ItemFists, "FISTS")]
    public void Buttons_name_the_weapon_by_its_display_name(Element.Type type, string caption)
    {
        // Takes the game's own storage, not the one from the constructor, since the captions come
        // from the shipped stats.
        var storage = _hud.Game.Scene.Container.Resolve<WeaponStorageService>();
        Panel.MeleeWeapon.Init(storage.GetItemLevelStatsConfig(type));
        Assert.Equal(caption, Panel.MeleeWeapon.WeaponName.Value);
        // The caption may differ from the type's name, as BASEBALL BAT does from ItemBaseballBit,
        // but the button must keep the exact type.
        Assert.Equal(type, Panel.MeleeWeapon.ItemType);
    }
}
