using Roomrise.Engine.Diagnostics;
using Roomrise.Engine.Replay;
using Roomrise.Engine.Ui;

namespace Roomrise.Replay;

/// <summary>
/// What reaches the game beside the devices, written into a replay as text and run again when it plays: a button the
/// bot pressed (by its place in the scene) and the pause the window opens when it loses focus.
/// </summary>
public sealed class ReplayCommands(GameScene scene)
{
    public const string Pause = "pause";
    private const string ClickPrefix = "click ";

    public static string Click(Button button) => ClickPrefix + ObjectPath.Of(button.GameObject);

    public void Run(string command)
    {
        if (command == Pause)
        {
            scene.PausePanel.Open();
            return;
        }
        if (command.StartsWith(ClickPrefix, StringComparison.Ordinal))
        {
            var path = command[ClickPrefix.Length..];
            if (ObjectPath.Find(scene.World, path)?.GetComponent<Button>() is { } button) button.Click();
            else Logger.LogWarning($"The replay presses a button at {path}, and there is none there: the replay has parted from its recording.");
            return;
        }
        Logger.LogWarning($"The replay holds a command this game does not know: '{command}'.");
    }
}
