using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Rendering;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;
using Roomrise.Framework;
using Roomrise.Game.Tests.Support;
using Roomrise.Hq;
using Roomrise.Ui;

namespace Roomrise.Game.Tests.Ui;

/// <summary>The whole scene with its canvas, the camera looking at the origin, and helpers to put fighters in it.</summary>
internal sealed class HudFixture : IDisposable
{
    public HudFixture()
    {
        Game = new SceneFixture();
        Game.Host.RunFrames(1);
        // Without the headquarters player and its bar, with the camera resting over the origin again.
        Game.Scene.Container.Resolve<PlayerHQService>().Refresh();
        Game.Host.RunFrames(1);
        Bars.Refresh();
        var rig = Game.Scene.Container.Resolve<CameraService>();
        rig.Transform.SetPositionAndRotation(rig.CurrentOffset, Quaternion.Euler(rig.CurrentEuler));
        Game.Host.RunFrames(1);
    }

    public SceneFixture Game { get; }
    public World World => Game.World;
    public MainCanvas Canvas => Game.Scene.Canvas;
    public GameBarsUIService Bars => Canvas.GameBars;
    public PopUpUIService PopUps => Canvas.PopUpService;

    public void Run(int frames) => Game.Host.RunFrames(frames);

    public void RunSeconds(float seconds) => Game.Host.RunSeconds(seconds);

    /// <summary>A body with health set up as <paramref name="variant"/>, injected like any fighter.</summary>
    public Health Fighter(HealthBarVariations.Variant variant, float maxHealth, Vector3 position = default)
    {
        var body = GameObject.Create(World, "fighter", null, position, Quaternion.Identity);
        var health = body.AddComponent<Health>();
        Game.Scene.Container.Inject(health);
        health.CanPlayBloodEffect = false;
        health.Setup(variant, maxHealth);
        return health;
    }

    /// <summary>Where the canvas puts <paramref name="worldPoint"/> with the main camera now.</summary>
    public Vector2 ScreenPointOf(Vector3 worldPoint)
    {
        Assert.True(Canvas.Screen.TryWorldToCanvas(worldPoint, out var point), $"{worldPoint} is behind the camera");
        return point;
    }

    public Camera MainCamera => ((CameraProjection)CanvasSystem.Of(World).MainCamera!).Camera;

    public void Dispose() => Game.Dispose();
}
