using Roomrise.Desktop.Cli;

namespace Roomrise.Desktop.Session;

/// <summary>Reads a run's summary off a session.</summary>
public static class SessionReport
{
    public static RunReport Of(GameSession session)
    {
        var storage = session.Scene.Storage;
        return new RunReport
        {
            Frames = session.World.Clock.FrameCount,
            MainState = session.Scene.MainStateMachine.CurrentState.ToString(),
            CurrentStage = storage.CurrentStage.Value,
            CurrentWinNumber = storage.CurrentWinNumber.Value,
            Money = storage.MoneyAmount.Value,
            Crystals = storage.CrystallAmount.Value,
            UnhandledExceptions = session.World.Failures.Count,
            Errors = [.. session.Errors],
        };
    }
}
