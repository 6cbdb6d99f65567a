/*
 * Holds the setup that UI tests share: one world, the input state belonging to it and a canvas,
 * with helpers that hang widgets under the canvas root. Time stands still until Frame ticks the
 * world, so a test arranges things, calls Frame and then reads the outcome. Disposing the scene
 * disposes the world.
 */
using System.Numerics;
using Roomrise.Engine.Input;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Ui;

namespace Roomrise.Engine.Tests.Ui;

/// <summary>A world with a design-size canvas and fed input, advanced a frame at a time.</summary>
public sealed class UiScene : IDisposable
{
    public UiScene()
    {
        World = new World(seed: 1);
        Input = InputState.Of(World);
        Canvas = Canvas.Create(World);
    }

    public World World { get; }
    public InputState Input { get; }
    public Canvas Canvas { get; }
    public RectTransform Root => Canvas.RectTransform;

    public void Frame(int count = 1)
    {
        for (var i = 0; i < count; i++) World.Tick(1f / 60f);
    }

    public RectTransform Widget(string name, Vector2 anchor, Vector2 position, Vector2 size, RectTransform? parent = null)
    {
        var rect = (parent ?? Root).CreateChild(name);
        rect.Place(anchor, position, size);
        return rect;
    }

    public Button ButtonAt(string name, Rect rect, RectTransform? parent = null)
    {
        var widget = Widget(name, Vector2.Zero, rect.Min, rect.Size, parent);
        widget.GameObject.AddComponent<Image>();
        return widget.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// Press and release fall in separate ticks, so the UI meets the pointer held down for one
    /// frame before it is let go.
    /// </summary>
    public void Tap(Vector2 at, int pointer = 0)
    {
        Input.PressPointer(at, pointer);
        Frame();
        Input.ReleasePointer(at, pointer);
        Frame();
    }

    public void Dispose() => World.Dispose();
}
