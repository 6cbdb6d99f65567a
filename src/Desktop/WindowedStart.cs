using Roomrise.Desktop.Canvas;
using Roomrise.Desktop.Input;
using Roomrise.Desktop.Session;
using Roomrise.Desktop.Window;
using Roomrise.Engine.Scene;
using Roomrise.Engine.Storage;
using Roomrise.Settings;

namespace Roomrise.Desktop;

/// <summary>
/// Starts a windowed game: the session is built on a worker thread while this thread opens the window and loads the
/// canvas's fonts, which take about as long. The window needs only the world and the player's window settings, both
/// known once the save is open; this thread touches neither the world nor the save until the session is built.
/// </summary>
internal static class WindowedStart
{
    /// <param name="startSession">Starts the session, calling its argument once the world exists and the save is open.</param>
    /// <param name="windowOptions">The window's options from the player's settings.</param>
    /// <returns>The session, and its window, open, with the input and canvas layers.</returns>
    public static (GameSession Session, WindowHost Window, CanvasLayer Canvas) Run(
        Func<Action<World, IKeyValueStore>, GameSession> startSession, Func<GameSettings, WindowOptions> windowOptions)
    {
        // The settings are read on the worker, before the scene is built, so the save is never used from two threads.
        var opened = new TaskCompletionSource<(World World, WindowOptions Options)>(TaskCreationOptions.RunContinuationsAsynchronously);
        var building = Task.Run(() => startSession((world, store) => opened.SetResult((world, windowOptions(new GameSettings(store))))));
        Task.WaitAny(opened.Task, building);
        // Without an open save, the start failed: its error is the one to tell. Past this line both waits are over.
        if (!opened.Task.IsCompleted) building.GetAwaiter().GetResult();
        var (world, options) = opened.Task.GetAwaiter().GetResult();

        WindowHost? window = null;
        try
        {
            var canvas = new CanvasLayer(world);
            window = new WindowHost(world, options, [new RaylibInputLayer(world), canvas]);
            window.Open();
            canvas.LoadResources();
            return (building.GetAwaiter().GetResult(), window, canvas);
        }
        catch
        {
            window?.Dispose();
            // A window that cannot open leaves a session being built: it is closed, its save with it, once it is done.
            Task.WaitAny(building);
            if (building.IsCompletedSuccessfully) building.GetAwaiter().GetResult().Dispose();
            throw;
        }
    }
}
