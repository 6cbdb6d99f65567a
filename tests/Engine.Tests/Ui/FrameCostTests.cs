/*
 * Guards against per-frame garbage: a scene with a joystick, 50 labelled buttons and 50
 * world-anchored fill bars is warmed up, then 100 frames with changing input must allocate
 * nothing.
 */
using System.Numerics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Ui;
using Roomrise.Testing;

namespace Roomrise.Engine.Tests.Ui;

public sealed class FrameCostTests
{
    private sealed class FixedCamera : IWorldToViewport
    {
        /// <summary>
        /// Maps world x and z from 0 to 10 onto viewport 0 to 1 at a constant depth of 5, so the
        /// anchors below, with x up to 9 and z up to 4, stay in view.
        /// </summary>
        public Vector3 WorldToViewportPoint(Vector3 p) => new(p.X / 10f, p.Z / 10f, 5f);
    }

    [Fact]
    public void A_warm_interface_lays_out_routes_input_and_follows_the_world_without_allocating()
    {
        using var scene = new UiScene();
        CanvasSystem.Of(scene.World).MainCamera = new FixedCamera();
        var stick = Joystick.Create(scene.Root);
        for (var i = 0; i < 50; i++)
        {
            var button = scene.ButtonAt("button " + i, new Rect(i * 10, 100, 50, 50));
            scene.Widget("label", Vector2.Zero, Vector2.Zero, new(50, 20), button.RectTransform).GameObject.AddComponent<Text>();
            var bar = scene.Widget("bar " + i, new(0.5f, 0.5f), Vector2.Zero, new(60, 10));
            bar.GameObject.AddComponent<WorldAnchor>().WorldPoint = new Vector3(i % 10, 0, i / 10);
            bar.GameObject.AddComponent<Image>().FillMethod = FillMethod.Horizontal;
        }
        scene.Frame();
        scene.Input.PressPointer(new Vector2(360, 1000));
        // Starts the drag and lets first-use work happen before measuring.
        scene.Frame(5);

        var allocated = WarmAllocations.Of(() =>
        {
            for (var f = 0; f < 100; f++)
            {
                scene.Input.MovePointer(new Vector2(360 + f % 30, 1000));
                // A second pointer runs along y = 125, through the row of buttons, so hover keeps
                // changing while pointer 0 drags.
                scene.Input.MovePointer(new Vector2(f * 7 % 720, 125), id: 1);
                scene.Input.SetKey(Key.W, f % 2 == 0);
                scene.Frame();
            }
        });

        // Confirms the drag lasted, so the measured frames did include joystick work.
        Assert.True(stick.IsDragging);
        Assert.Equal(0, allocated);
    }
}
