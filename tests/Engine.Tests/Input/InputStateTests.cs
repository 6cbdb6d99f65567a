/*
 * Checks how raw pointer and key events become the state that components read during a frame.
 * Events are fed to the InputState of a world, and World.Tick then runs the components and moves
 * the state on, so a press or release shows for one frame while being down lasts. The other tests
 * read the state directly, without a tick, and cover key bindings and refused arguments.
 */
using System.Numerics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Tests.Input;

public sealed class InputStateTests
{
    private sealed class Reader : Component
    {
        public InputState Input { get; set; } = null!;
        public List<string> Seen { get; } = [];

        /// <summary>
        /// Writes one entry per frame, so the list shows both which edges were seen and in which
        /// frame.
        /// </summary>
        protected override void Update()
        {
            var p = Input.Pointer(0);
            Seen.Add($"{(p.WasPressed ? "pressed " : "")}{(p.IsDown ? "down" : "up")}{(p.WasReleased ? " released" : "")}" +
                     $"{(Input.WasPressed(InputAction.Pause) ? " pause" : "")}");
        }
    }

    [Fact]
    public void Edges_last_for_the_frame_that_follows_the_feed()
    {
        using var world = new World();
        var input = InputState.Of(world);
        var reader = new GameObject(world, "reader").AddComponent<Reader>();
        reader.Input = input;
        // Lets one frame pass without input and drops its entry, so the first entry kept belongs
        // to the first feed.
        world.Tick(0.016f);
        reader.Seen.Clear();

        input.PressPointer(new Vector2(10, 20));
        input.SetKey(Key.Escape, isDown: true);
        world.Tick(0.016f);
        world.Tick(0.016f);
        input.ReleasePointer(new Vector2(10, 20));
        input.SetKey(Key.Escape, isDown: false);
        world.Tick(0.016f);
        world.Tick(0.016f);
        // A press and release inside one frame leave the pointer up, yet both edges must still be
        // reported or a quick tap would be lost.
        input.UpdatePointer(0, new Vector2(5, 5), isDown: false, pressed: true, released: true);
        world.Tick(0.016f);

        Assert.Equal(["pressed down pause", "down", "up released", "up", "pressed up released"], reader.Seen);
    }

    [Fact]
    public void A_pointer_that_leaves_while_down_is_released()
    {
        using var world = new World();
        var input = InputState.Of(world);
        input.PressPointer(new Vector2(1, 1), id: 3);

        input.RemovePointer(3);

        var p = input.Pointer(3);
        Assert.False(p.IsDown);
        Assert.True(p.WasReleased);
        Assert.False(p.IsPresent);
    }

    [Fact]
    public void Rebinding_moves_an_action_to_other_keys()
    {
        using var world = new World();
        var input = InputState.Of(world);
        input.Bindings.Bind(InputAction.MoveUp, Key.I);

        input.SetKey(Key.W, isDown: true);
        // W no longer moves anything, so Bind replaces the keys of an action and does not add to
        // them.
        Assert.Equal(Vector2.Zero, input.KeyboardDirection);
        input.SetKey(Key.I, isDown: true);
        Assert.Equal(new Vector2(0, 1), input.KeyboardDirection);
        Assert.Equal([Key.I], input.Bindings.KeysOf(InputAction.MoveUp));
    }

    [Fact]
    public void Bad_bindings_and_pointer_ids_are_refused_with_what_was_wrong()
    {
        var bindings = new KeyBindings();
        var badKey = Assert.Throws<ArgumentException>(() => bindings.Bind(InputAction.Pause, Key.None));
        Assert.Contains("Pause", badKey.Message);

        using var world = new World();
        // MaxPointers is a count and ids start at 0, so it is itself the first id out of range.
        var badPointer = Assert.Throws<ArgumentOutOfRangeException>(() => InputState.Of(world).PressPointer(Vector2.Zero, id: InputState.MaxPointers));
        Assert.Contains("Pointer ids", badPointer.Message);
    }
}
