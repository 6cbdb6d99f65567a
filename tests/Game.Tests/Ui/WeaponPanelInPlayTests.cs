/*
 * Checks the weapon panel against the real player, tables and stored items, in two settings. The
 * headquarters tests use an HqScene, seed or read the OPENEDITEMS text, move the player onto zones
 * and compare the weapon in hand with the buttons. The ammunition test uses a PlayerLevelScene,
 * where the player fires by himself until the gun is empty. In both, the panel, the player's
 * weapon holder and the stored items have to agree after a change.
 */
using Roomrise.Engine.Input;
using Roomrise.Game.Tests.Actors;
using Roomrise.Game.Tests.Hq;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Level;
using Roomrise.Progress;
using Roomrise.Ui;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Ui;

/// <summary>The weapon panel in the whole game: every raise reaches the player's hand, the buttons and the stored text.</summary>
public sealed class WeaponPanelInTheHeadquartersTests
{
    // Owned: the fists, the knife (carried) and the pistol, never taken yet.
    private const string KnifeAndPistolOwned =
        """{"MeleeWeaponType":38,"RangeWeaponType":36,"HasRangeWeapon":false,"I":[{"IsOpen":true,"ItemLevel":0,"ItemType":36},{"IsOpen":true,"ItemLevel":0,"ItemType":38},{"IsOpen":true,"ItemLevel":0,"ItemType":53}]}""";

    /// <summary>
    /// Throws instead of returning null, so an empty hand fails with a clear message at the point
    /// of reading.
    /// </summary>
    private static Weapon InHand(HqScene hq) => hq.Player.WeaponPlaceHolder.CurrentWeapon ?? throw new InvalidOperationException("Nothing in hand.");

    private static WeaponSwitchingUIService Panel(HqScene hq) => hq.Game.Scene.Canvas.WeaponSwitchingService;

    [Fact]
    public void Buying_a_table_s_weapon_puts_it_in_the_hand_at_once_with_its_range()
    {
        using var hq = new HqScene(money: 200);
        var panel = Panel(hq);
        Assert.Equal(ItemFists, InHand(hq).WeaponBaseConfig.WeaponItemType);
        Assert.Equal("FISTS", panel.MeleeWeapon.WeaponName.Value);

        // 2.6 s on the zone, with the 200 given above, has to be enough to complete the purchase.
        hq.StandOn(hq.Table(0).BuyZone, 2.6f);

        var knife = InHand(hq);
        Assert.Equal(ItemKnife01, knife.WeaponBaseConfig.WeaponItemType);
        Assert.True(knife.GameObject.ActiveInHierarchy);
        // The attack logic searches for targets within ScanRadius, so it must follow the new
        // weapon's range and not keep that of the fists.
        Assert.Equal(knife.RangeAttack, hq.Player.PlayerAttackLogic.ScanRadius);
        Assert.Equal("KNIFE", panel.MeleeWeapon.WeaponName.Value);
        // The button of the weapon in hand cannot be pressed, as there is nothing to switch to.
        Assert.False(panel.MeleeWeapon.Button.Interactable);
        // Only a ranged weapon brings the panel into view.
        Assert.False(panel.MeleeWeapon.GameObject.ActiveSelf);
        // 38 is the stored number of ItemKnife01: the tests below load it as MeleeWeaponType and
        // find the knife in hand.
        Assert.StartsWith("""{"MeleeWeaponType":38,""", hq.Store.GetString("OPENEDITEMS"));
    }

    [Fact]
    public void Taking_the_pistol_shows_the_panel_and_the_buttons_switch_the_hand_back_and_forth_with_the_shots_shown()
    {
        var store = new RecordingStore();
        // The text must be in the store before the HqScene is built, because the starting weapon
        // and the table's pads follow from it.
        store.SetString("OPENEDITEMS", KnifeAndPistolOwned);
        using var hq = new HqScene(store);
        var panel = Panel(hq);
        Assert.Equal(ItemKnife01, InHand(hq).WeaponBaseConfig.WeaponItemType);
        var pad = hq.Table(1).TakeZone;
        // The pistol is owned but not carried, so its table offers a pad to take it. Once it is in
        // hand the pad has to go, as checked below.
        Assert.True(pad.GameObject.ActiveSelf);

        hq.StandAt(pad.Transform.Position with { Y = 0f }, 2.5f);

        var pistol = InHand(hq);
        Assert.Equal(ItemPistol01, pistol.WeaponBaseConfig.WeaponItemType);
        Assert.True(panel.MeleeWeapon.GameObject.ActiveSelf && panel.RangeWeapon.GameObject.ActiveSelf);
        Assert.Equal("PISTOL", panel.RangeWeapon.WeaponName.Value);
        // A gun just taken is full, so the button must show its whole ShotsNumber.
        Assert.Equal(pistol.ShotsNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.RangeWeapon.AmmoText.Value);
        Assert.False(panel.RangeWeapon.Button.Interactable);
        Assert.True(panel.MeleeWeapon.Button.Interactable);
        Assert.Equal(ItemPistol01, hq.OpenItems.OpenItems.RangeWeaponType);
        Assert.False(pad.GameObject.ActiveSelf);

        hq.StandAt(HqScene.Aside, 1.5f);
        // A tap on the melee button, as a finger or the mouse gives it: it lands on the button, not on the stick below.
        var input = InputState.Of(hq.Game.World);
        var centre = panel.MeleeWeapon.Button.RectTransform.CanvasRect.Center;
        input.PressPointer(centre);
        hq.Game.Host.RunFrames(1);
        // Checked while the pointer is still down, since letting go would end a drag and hide the
        // mistake. Press and release each get a frame of their own so that the interface sees
        // both.
        Assert.False(hq.Game.Scene.Canvas.Joystick.IsDragging);
        input.ReleasePointer(centre);
        hq.Game.Host.RunFrames(1);
        Assert.Equal(ItemKnife01, InHand(hq).WeaponBaseConfig.WeaponItemType);
        Assert.False(pistol.GameObject.ActiveSelf);
        Assert.True(panel.RangeWeapon.Button.Interactable);
        Assert.False(panel.MeleeWeapon.Button.Interactable);

        hq.Run(0.2f);
        panel.RangeWeapon.Button.Click();
        // The same pistol comes back to the hand, not a new one.
        Assert.Same(pistol, InHand(hq));
        Assert.True(pistol.GameObject.ActiveSelf);
        // Compared with what the gun has left, not with its full load: putting it away and back
        // must not leave an old count on the button.
        Assert.Equal(pistol.CurrentAmmoNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), panel.RangeWeapon.AmmoText.Value);
        Assert.Same(panel.RangeWeapon, panel.CurrentWeaponButton);
    }

    [Fact]
    public void A_player_who_carries_a_ranged_weapon_starts_the_next_visit_with_it_in_hand()
    {
        var store = new RecordingStore();
        // Makes the pistol (53) the carried ranged weapon. Replace returns the text unchanged when
        // it finds no match, so an edit to the constant can undo this silently; the next assert
        // would then find the knife in hand.
        store.SetString("OPENEDITEMS", KnifeAndPistolOwned.Replace("\"RangeWeaponType\":36,\"HasRangeWeapon\":false", "\"RangeWeaponType\":53,\"HasRangeWeapon\":true", StringComparison.Ordinal));
        using var hq = new HqScene(store);
        Assert.Equal(ItemPistol01, InHand(hq).WeaponBaseConfig.WeaponItemType);

        // A lost level and the return from it must not take the gun out of the hand.
        hq.PlayLevel(0, won: false);

        Assert.Equal(ItemPistol01, InHand(hq).WeaponBaseConfig.WeaponItemType);
        var panel = Panel(hq);
        Assert.Equal("KNIFE", panel.MeleeWeapon.WeaponName.Value);
        Assert.True(panel.MeleeWeapon.Button.Interactable);
    }
}

/// <summary>The ranged button's count follows every shot in a level, runs out into the melee weapon and refills on ammunition.</summary>
public sealed class WeaponPanelAmmunitionTests : IDisposable
{
    private readonly PlayerLevelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private WeaponSwitchingUIService Panel => _scene.Canvas.WeaponSwitchingService;

    private Weapon InHand => _scene.Player.WeaponPlaceHolder.CurrentWeapon ?? throw new InvalidOperationException("Nothing in hand.");

    [Fact]
    public void Every_shot_is_counted_on_the_button_the_last_one_falls_back_to_melee_and_ammunition_brings_the_gun_back_full()
    {
        _scene.Build(["AAAAA"], ["P..e."]);
        _scene.Container.Resolve<OpenItemsRepository>().SaveItemToContainer(new(true, 0, ItemPistol01));
        Panel.SwitchWeapon(_scene.Catalogue.GetItemTemplate(ItemPistol01));
        var pistol = InHand;
        Assert.Equal(ItemPistol01, pistol.WeaponBaseConfig.WeaponItemType);
        var full = pistol.ShotsNumber;
        // With one shot only, the first would empty the gun and swap it out, and the count after a
        // single shot could not be told from the empty case.
        Assert.True(full >= 2);

        // RunUntil gives up after 300 frames and returns false, so a player who never fires fails
        // the test instead of hanging it.
        Assert.True(_scene.Host.RunUntil(() => pistol.CurrentAmmoNumber < full, 300), "the player never fired");
        Assert.Equal(Count(pistol.CurrentAmmoNumber), Panel.RangeWeapon.AmmoText.Value);

        Assert.True(_scene.Host.RunUntil(() => InHand != pistol, 60 * 10), "the pistol never ran dry");
        Assert.Equal(0, pistol.CurrentAmmoNumber);
        // No other melee weapon was saved in this scene, so the fall-back is the fists.
        Assert.Equal(ItemFists, InHand.WeaponBaseConfig.WeaponItemType);
        Assert.Equal("0", Panel.RangeWeapon.AmmoText.Value);
        Assert.False(Panel.RangeWeapon.Button.Interactable);
        // Swings with the fists leave the ranged count alone.
        _scene.Host.RunSeconds(1.5f);
        Assert.Equal("0", Panel.RangeWeapon.AmmoText.Value);

        // Refilling has to do three things at once: load the gun, put the same instance back in
        // hand and renew the button's count.
        _scene.Player.PlayerAppearance.FullRechargeWeapon();

        Assert.Same(pistol, InHand);
        Assert.Equal(Count(full), Panel.RangeWeapon.AmmoText.Value);
        // Disabled now because the gun is in hand; above, the same flag was false because the gun
        // was empty.
        Assert.False(Panel.RangeWeapon.Button.Interactable);
        Assert.True(Panel.MeleeWeapon.Button.Interactable);
    }

    /// <summary>
    /// The invariant culture keeps the expected digits independent of the machine's settings.
    /// </summary>
    private static string Count(int shots) => shots.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
