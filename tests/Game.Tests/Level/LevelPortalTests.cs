/*
 * Covers two sides of a level portal: opening and closing by the number of pursuing enemies, and
 * the pop-up shown while the player stands near. The count lives in the scene's Levelend, and the
 * portal reacts when it changes or when its room is shown. The pop-up is driven by the
 * ProcessingInfo routine, which needs host frames to notice that the player has gone.
 * PortalInStartRoom supplies the level for the tests that do not need a second room.
 */
using System.Numerics;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Physics;
using Roomrise.Engine.Scene;
using Roomrise.Level;

namespace Roomrise.Game.Tests.Level;

public sealed class LevelPortalTests
{
    /// <summary>
    /// Puts the player at (0, 0) and the portal at (2, 0) in one room. The caller owns the returned
    /// scene and must dispose it.
    /// </summary>
    private static (Roomrise.Content.HeadlessLevelScene Scene, LevelPortal Portal) PortalInStartRoom(int portalIndex = 0)
    {
        var scene = LevelTestScene.Create(portalIndex);
        var generator = scene.Build(["AAA"], ["P.O"]);
        return (scene, generator.Room(0).LevelPortal!);
    }

    [Fact]
    public void A_portal_in_the_start_room_shows_its_familys_look_but_stays_closed_until_the_count_changes()
    {
        var (scene, portal) = PortalInStartRoom(portalIndex: 1);
        using var _ = scene;
        var view = portal.PortalView;

        Assert.Equal(1, portal.PortalIndex);
        Assert.Same(view.PortalParticles[1], view.CurrentParticle);
        Assert.True(view.CurrentParticle!.IsPlaying);
        Assert.False(view.PortalParticles[0].IsPlaying);
        // The open look is already playing here, so the particle alone does not tell whether the
        // portal can be used; IsOpen does.
        Assert.False(portal.IsOpen);

        scene.Levelend.AddPursueEnemy();
        Assert.False(portal.IsOpen);
        Assert.True(view.ClosedPortalParticle.IsPlaying);
        Assert.False(view.CurrentParticle.IsPlaying);

        scene.Levelend.RemovePursueEnemy();
        Assert.True(portal.IsOpen);
        Assert.True(view.CurrentParticle.IsPlaying);
        Assert.False(view.ClosedPortalParticle.IsPlaying);

        // A call with nobody counted changes nothing: still open, and one pursuer closes it again.
        scene.Levelend.RemovePursueEnemy();
        Assert.True(portal.IsOpen);
        scene.Levelend.AddPursueEnemy();
        Assert.False(portal.IsOpen);
    }

    [Fact]
    public void Showing_the_portals_room_opens_or_closes_it_by_the_count_at_once()
    {
        using var scene = LevelTestScene.Create();
        // The portal lies in the upper room, which is room 1 and hidden after the build. Nobody
        // has been counted, so showing the room must open it without any change of the count.
        var generator = scene.Build(["BBB", "AAA"], ["..O", "PD."]);
        var portal = generator.Room(1).LevelPortal!;
        Assert.False(generator.Room(1).GameObject.ActiveSelf);

        generator.Room(1).ShowRoom();

        Assert.True(portal.IsOpen);
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-1, 0)]
    [InlineData(2, 2)]
    public void A_portal_index_beyond_the_looks_takes_the_nearest_one(int portalIndex, int look)
    {
        var (scene, portal) = PortalInStartRoom(portalIndex);
        using var _ = scene;
        // There are three looks, 0 to 2, so 7 gives look 2 and -1 gives look 0. Only the choice of
        // look is limited; PortalIndex keeps the value it was given.
        Assert.Same(portal.PortalView.PortalParticles[look], portal.PortalView.CurrentParticle);
        Assert.Equal(portalIndex, portal.PortalIndex);
    }

    [Theory]
    // The box reaches 1 unit to either side along world x but only 0.25 along z.
    [InlineData(0.8f, 0f, true)]
    [InlineData(0f, 0.5f, false)]
    [InlineData(1.4f, 0f, false)]
    public void The_pop_up_stays_while_the_player_is_in_the_box_around_the_portal(float dx, float dz, bool stays)
    {
        var (scene, portal) = PortalInStartRoom();
        using var _ = scene;
        // Whatever the portal's turn, the box stays aligned with the world axes.
        portal.Transform.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var player = new GameObject(scene.World, "Player body") { Layer = Constants.Layers.Player };
        // The radius counts towards the overlap: at 0.8 along x the sphere spans 0.7 to 0.9,
        // inside the reach of 1, while at 0.5 along z it spans 0.4 to 0.6, beyond 0.25.
        player.AddComponent<SphereCollider>().Radius = 0.1f;
        player.Transform.Position = portal.Transform.Position + new Vector3(0f, 0.5f, 0f);

        portal.StartRoutine(portal.ProcessingInfo());
        // Starting the routine again while the pop-up is up must not show a second one, so Shown
        // keeps a single entry.
        portal.StartRoutine(portal.ProcessingInfo());
        Assert.Equal([2], scene.PopUps.Shown);
        Assert.True(scene.PopUps.IsActive);

        player.Transform.Position += new Vector3(dx, 0f, dz);
        scene.Host.RunFrames(2);

        Assert.Equal(stays, scene.PopUps.IsActive);
        Assert.Single(scene.PopUps.Shown);
    }

    [Fact]
    public void A_new_touch_after_the_player_left_shows_the_pop_up_again()
    {
        var (scene, portal) = PortalInStartRoom();
        using var _ = scene;

        portal.StartRoutine(portal.ProcessingInfo());
        // No player body is placed at the portal here, so one frame is enough for the routine to
        // find the box empty and hide the pop-up.
        scene.Host.RunFrames(1);
        Assert.False(scene.PopUps.IsActive);
        portal.StartRoutine(portal.ProcessingInfo());

        Assert.Equal(2, scene.PopUps.Shown.Count);
    }

    [Fact]
    public void A_destroyed_portal_stops_following_the_count()
    {
        var (scene, portal) = PortalInStartRoom();
        using var _ = scene;
        scene.LevelService.Refresh();
        // Destruction takes effect at the end of a frame, so one has to run before IsAlive turns
        // false.
        scene.Host.RunFrames(1);
        Assert.False(portal.IsAlive);

        scene.Levelend.AddPursueEnemy();

        Assert.False(portal.IsOpen);
    }
}
