/*
 * Plays whole levels with the real player to check how it picks and attacks targets, and how a
 * level is won or lost. Tests draw a small level as rows of text, push the virtual stick, let the
 * headless host run, and then read the aim marker, the weapon, the player's state and the
 * level-end service. Build has to come first, because it finds the player that the other steps
 * use. Every test gets its own scene, disposed when the test ends.
 */
using System.Numerics;
using R3;
using Roomrise.Actors;
using Roomrise.Engine.Physics;
using Roomrise.Flow;
using Roomrise.Game.Tests.Level;
using Roomrise.Game.Tests.Weapons;
using Roomrise.Progress;
using Roomrise.Weapons;
using static Roomrise.Level.Element.Type;

namespace Roomrise.Game.Tests.Actors;

public sealed class PlayerAttackInLevelTests : IDisposable
{
    private readonly PlayerLevelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// Records the pistol among the open items, then has the player's appearance swap the weapon.
    /// Call it after Build, since the player does not exist before, and take the weapon it returns:
    /// the one held earlier has been replaced.
    /// </summary>
    private Weapon RaisePistol()
    {
        _scene.Container.Resolve<Roomrise.Progress.OpenItemsRepository>().SaveItemToContainer(new(true, 0, ItemPistol01));
        _scene.Player.PlayerAppearance.UpdateWeapon(_scene.Catalogue.GetItemTemplate(ItemPistol01), true);
        return _scene.Player.WeaponPlaceHolder.CurrentWeapon!;
    }

    /// <summary>
    /// Reads the counter of the recording bullet factory that the scene's catalogue puts on the
    /// weapon's muzzle.
    /// </summary>
    private static int Shots(Weapon weapon) => weapon.GetComponentInChildren<RecordingBulletFactory>()!.Shots;

    [Fact]
    public void With_the_fists_the_player_walks_up_to_a_target_faces_it_and_the_swings_land()
    {
        _scene.Build(["AAAAA", "AAAAA", "AAAAA"], [".....", "P...e", "....."]);
        var target = Assert.Single(_scene.Targets);
        var fists = _scene.Player.WeaponPlaceHolder.CurrentWeapon!;
        Assert.Equal(ItemFists, fists.WeaponBaseConfig.WeaponItemType);
        Assert.Equal(fists.RangeAttack, _scene.Aiming.WeaponRangeViewer.Radius);
        // The target stands four cells away, out of the fists' reach, so the marker starts hidden.
        // The walk has to bring it up.
        Assert.False(_scene.Aiming.AimView.GameObject.ActiveSelf);

        _scene.Stick(1f, 0f);
        Assert.True(_scene.Host.RunUntil(() => _scene.Player.PlayerAttackLogic.IsAttacked, 120), "the player never closed in");
        // Letting go of the stick keeps the player in place, so the two seconds below measure
        // swings alone.
        _scene.Stick(0f, 0f);
        Assert.Same(target.Transform, _scene.Aiming.AimView.CurrentTarget);
        Assert.Same(_scene.Aiming.AimView.ActiveAimMaterial, _scene.Aiming.AimView.CurrentMaterial);
        Assert.True(_scene.Aiming.AimView.GameObject.ActiveSelf);
        _scene.Host.RunSeconds(2f);

        // One swing per fire cycle from the first frame in reach, each dealing the fists' damage at its hit moment.
        var hits = MathF.Round((target.MaxHealth - target.Currenthealth) / fists.Damage);
        // FireRate is the length of a cycle in seconds. At 0.8, for example, two seconds hold 2.5
        // cycles and 2 to 4 hits pass; the extra one allows for the swing begun before the count
        // started.
        var cycles = 2f / fists.FireRate;
        Assert.InRange(hits, MathF.Floor(cycles), MathF.Ceiling(cycles) + 1f);
        var toTarget = Vector3.Normalize(target.Transform.Position - _scene.PlayerPosition);
        Assert.True(Vector3.Dot(_scene.Player.Transform.Forward, toTarget) > 0.99f);
    }

    [Fact]
    public void Of_two_visible_targets_in_range_the_nearer_is_taken_and_shot()
    {
        // The targets stand two cells to the left and four to the right, so choosing the nearer
        // one also means facing towards negative x.
        _scene.Build(["AAAAAAA"], ["e.P...e"]);
        var pistol = RaisePistol();
        _scene.Host.RunSeconds(0.7f);

        var near = _scene.Targets.OrderBy(t => Vector3.Distance(t.Transform.Position, _scene.PlayerPosition)).First();
        Assert.Same(near.Transform, _scene.Aiming.AimView.CurrentTarget);
        Assert.Same(near, _scene.Player.PlayerAttackLogic.TargetEnemyHealth);
        Assert.True(Shots(pistol) >= 1);
        Assert.True(_scene.Player.Transform.Forward.X < -0.99f);
    }

    [Fact]
    public void A_target_behind_a_wall_is_marked_blocked_and_not_shot_until_the_player_walks_round_into_sight()
    {
        _scene.Build(["AB", "AB", "AB"], ["Pe", "..", "D."]);
        // Room B holds the target and would stay hidden until the player went through the doorway,
        // so it is raised by hand. That leaves the wall as the thing between player and target.
        _scene.Map.Room(1).ShowRoom();
        var pistol = RaisePistol();
        _scene.Host.RunSeconds(0.7f);

        var target = Assert.Single(_scene.Targets);
        Assert.Same(target.Transform, _scene.Aiming.AimView.CurrentTarget);
        Assert.Same(_scene.Aiming.AimView.BlockedAimMaterial, _scene.Aiming.AimView.CurrentMaterial);
        Assert.False(_scene.Player.PlayerAttackLogic.IsAttacked);
        // Zero means that no fire cycle has begun: a blocked target is marked but does not start
        // the timer.
        Assert.Equal(0f, _scene.Player.PlayerAttackLogic.NextFireTime);
        Assert.Equal(0, Shots(pistol));

        // Down to the doorway, through it, and up the other room until the target shows.
        _scene.Stick(0f, -1f);
        _scene.Host.RunUntil(() => _scene.PlayerPosition.Z < -0.3f, 120);
        _scene.Stick(1f, 0f);
        _scene.Host.RunUntil(() => _scene.PlayerPosition.X > 0.6f, 120);
        Assert.True(_scene.Host.RunUntil(() => Shots(pistol) > 0, 120), $"no shot from {_scene.PlayerPosition}");
        Assert.Same(_scene.Aiming.AimView.ActiveAimMaterial, _scene.Aiming.AimView.CurrentMaterial);
    }

    [Fact]
    public void With_nothing_in_range_the_aim_is_hidden_and_the_cycle_reset()
    {
        // Eight cells separate the player from the target, more than the weapon it starts with can
        // reach.
        _scene.Build(["AAAAAAAAA"], ["P.......e"]);
        _scene.Host.RunSeconds(0.7f);
        Assert.False(_scene.Player.PlayerAttackLogic.IsAttacked);
        Assert.False(_scene.Player.PlayerAppearance.Animator.GetBool(AttackLogic.IsAttack));
        Assert.False(_scene.Aiming.AimView.GameObject.ActiveSelf);
        Assert.Equal(0f, _scene.Player.PlayerAttackLogic.NextFireTime);
    }
}

public sealed class PlayerLevelEndTests : IDisposable
{
    private readonly PlayerLevelScene _scene = new();

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void Entering_the_open_portal_with_nobody_in_pursuit_wins_with_a_reward_from_the_family_range_and_the_player_shrinks_into_it()
    {
        _scene.Build(["AAAA"], ["P..O"]);
        var wins = new List<bool>();
        // Subscribed before the walk so that the win cannot be missed; the using ends the
        // subscription with the test.
        using var _ = _scene.Levelend.OnGameOver.Subscribe(wins.Add);
        var portal = _scene.LevelService.CurrentLevel!.GameObject.GetComponentInChildren<Roomrise.Level.LevelPortal>()!;

        _scene.Stick(1f, 0f);
        Assert.True(_scene.Host.RunUntil(() => wins.Count > 0, 120), "the portal was never entered");
        // The win is announced as the shrinking starts. The scale reaches zero after
        // TeleportDuration, and the small extra covers the last frame.
        _scene.Host.RunSeconds(PlayerAppearance.TeleportDuration + 0.05f);

        Assert.Equal([true], wins);
        Assert.True(_scene.Results.CurrentData.IsLevelComplete);
        Assert.InRange(_scene.Results.CurrentData.LevelReward, PlayerLevelScene.RewardMin, PlayerLevelScene.RewardMax - 1);
        // Started, won and lost are compared together, so a win that also counted as a loss, or
        // counted twice, would fail.
        Assert.Equal((1, 1, 0), (_scene.Levelend.LevelsStarted, _scene.Levelend.LevelsWon, _scene.Levelend.LevelsLost));
        Assert.Equal(Vector3.Zero, _scene.Player.Transform.LocalScale);
        // The player is drawn to the portal's exact position, not left where it touched the edge.
        Assert.Equal(portal.Transform.Position, _scene.PlayerPosition);
        Assert.Contains(portal.Variant, _scene.PopUps.Shown);
        // The game's end stops the player where it stands; its state machine stays in control.
        Assert.True(_scene.Player.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(_scene.Player.PlayerBehaviour.IsDisposed);
        Assert.Equal(PlayerBehaviour.State.Control, _scene.Player.PlayerBehaviour.CurrentState);
        Assert.False(_scene.Aiming.WeaponRangeViewer.GameObject.ActiveSelf);
    }

    [Fact]
    public void While_an_enemy_pursues_the_portal_only_explains_itself()
    {
        _scene.Build(["AAAA"], ["P..O"]);
        // One pursuer is added and never taken away, so the portal has to refuse for the whole
        // run.
        _scene.Levelend.AddPursueEnemy();
        _scene.Stick(1f, 0f);
        _scene.Host.RunSeconds(1.5f);

        // A pop-up shows that the player did reach the portal; without this check, zero wins could
        // just mean that it never got there.
        Assert.NotEmpty(_scene.PopUps.Shown);
        Assert.Equal(0, _scene.Levelend.LevelsWon);
        Assert.False(_scene.Player.PlayerBehaviour.IsDisposed);
    }

    [Fact]
    public void Dying_loses_the_level_once_and_leaves_a_dark_fallen_body()
    {
        _scene.Build(["AAAAA", "AAAAA", "AAAAA"], [".....", "..P..", "....."]);
        var losses = new List<bool>();
        using var _ = _scene.Levelend.OnGameOver.Subscribe(losses.Add);
        var fight = _scene.Container.Resolve<FightService>();
        var health = _scene.Player.PlayerHealth;
        var standing = _scene.Player.Transform.Position;

        fight.AttackTargetHealth(health, 30f);
        Assert.Empty(losses);
        // The blow of 30 was survivable. Two blows of 80 follow, and together they may announce a
        // single loss.
        fight.AttackTargetHealth(health, 80f);
        fight.AttackTargetHealth(health, 80f);

        Assert.Equal([false], losses);
        Assert.False(_scene.Results.CurrentData.IsLevelComplete);
        Assert.Equal(1, _scene.Levelend.LevelsLost);
        Assert.Equal(PlayerBehaviour.State.Dead, _scene.Player.PlayerBehaviour.CurrentState);
        Assert.Equal(0, _scene.Player.GameObject.Layer);
        Assert.False(_scene.Player.PlayerAppearance.Animator.Enabled);

        _scene.Stick(1f, 0f);
        _scene.Host.RunSeconds(1.5f);
        // The player's root must not move, although the stick is held over for the whole run.
        Assert.Equal(standing, _scene.Player.Transform.Position);
        // The fall shows in the Ragdoll child, since the root stays where the player died. A
        // height under 0.45 counts as lying down.
        var ragdoll = _scene.Player.Transform.Find("Ragdoll")!;
        Assert.True(ragdoll.Position.Y < 0.45f, $"the body did not fall: {ragdoll.Position}");
    }
}
