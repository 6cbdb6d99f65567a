using Roomrise.Actors;
using Roomrise.Desktop.Cli;
using Roomrise.Flow;
using Roomrise.Level;

namespace Roomrise.Desktop.Session;

/// <summary>Reads a run's summary off a session.</summary>
public static class SessionReport
{
    public static RunReport Of(GameSession session)
    {
        var storage = session.Scene.Storage;
        var levelend = session.Scene.Container.Resolve<LevelendService>();
        var player = session.Scene.Root.GetComponentInChildren<PlayerService>();
        var level = session.Scene.Container.Resolve<LevelService>().CurrentLevel;
        return new RunReport
        {
            Frames = session.World.Clock.FrameCount,
            MainState = session.Scene.MainStateMachine.CurrentState.ToString(),
            CurrentStage = storage.CurrentStage.Value,
            CurrentWinNumber = storage.CurrentWinNumber.Value,
            Money = storage.MoneyAmount.Value,
            Crystals = storage.CrystallAmount.Value,
            LevelsStarted = levelend.LevelsStarted,
            LevelsWon = levelend.LevelsWon,
            LevelsLost = levelend.LevelsLost,
            Player = player is null ? null : new RunReport.PlayerState(
                [player.Transform.Position.X, player.Transform.Position.Y, player.Transform.Position.Z], player.PlayerHealth.Currenthealth),
            EnemiesAlive = level is null || !level.IsAlive ? 0 : level.GameObject.GetComponentsInChildren<Health>()
                .Count(h => h.GameObject.Layer == Constants.Layers.Enemy && h.Currenthealth > 0f),
            UnhandledExceptions = session.World.Failures.Count,
            Errors = [.. session.Errors],
        };
    }
}
