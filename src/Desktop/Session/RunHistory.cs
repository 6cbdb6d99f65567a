/*
 * Builds the run's timeline by polling at each frame's end and by listening to the opened-portals
 * text. Each frame end takes a holdings sample if one is due, then compares the main state with
 * the last one seen. A level moves through three states: LoadLevel opens a record, Result fixes
 * its length and outcome, and PlayerHQ turns it into a finished entry. SessionReport starts the
 * history, reads its lists for the run report and disposes it.
 */
using R3;
using Roomrise.Desktop.Cli;
using Roomrise.Flow;
using Roomrise.Framework;
using Roomrise.Hq;

namespace Roomrise.Desktop.Session;

/// <summary>
/// What a run did over its play time, for the balance tables: each level played (its family, how long it took, won or
/// lost, the dollars and crystals it brought), dollars and crystals every <see cref="SampleSeconds"/> of play, and
/// when each portal was bought. Play time is the game's clock: it stands still while the game is paused.
/// </summary>
public sealed class RunHistory : IDisposable
{
    public const float SampleSeconds = 30f;

    private readonly GameSession _session;
    private readonly GameStorage _storage;
    private readonly MainStateMachine _machine;
    private readonly IDisposable _portals;
    private readonly List<RunReport.LevelPlayed> _levels = [];
    private readonly List<RunReport.Holdings> _holdings = [];
    private readonly List<RunReport.PortalBought> _portalsBought = [];
    /// <summary>
    /// Portal ids already known, from the save or from an earlier notice; NotePortals records an id
    /// when it is new to this set.
    /// </summary>
    private readonly HashSet<int> _portalsOpen = [];
    private MainStateMachine.State _state;
    private Open? _open;
    private float _nextSample;

    private RunHistory(GameSession session)
    {
        _session = session;
        _storage = session.Scene.Storage;
        _machine = session.Scene.MainStateMachine;
        var storage = _storage;
        // Must come before the subscription: otherwise the first notice would record the portals
        // open in the save as bought in this run.
        if (OpenedPortalsText.TryParse(storage.OpenedPortals.Value, out var open, out _)) _portalsOpen.UnionWith(open);
        _portals = storage.OpenedPortals.Subscribe(this, static (text, history) => history.NotePortals(text));
        session.World.FrameEnded += OnFrameEnded;
    }

    public static RunHistory Start(GameSession session) => new(session);

    /// <summary>
    /// A level still open is appended with the time and earnings so far and null for won, so
    /// SessionReport can spot a stuck level before it ends.
    /// </summary>
    public List<RunReport.LevelPlayed> Levels => [.. _levels, .. _open is { } open ? [open.ToPlayed(Time - open.StartedAt, null, _session)] : Array.Empty<RunReport.LevelPlayed>()];
    public List<RunReport.Holdings> Holdings => [.. _holdings];
    public List<RunReport.PortalBought> PortalsBought => [.. _portalsBought];

    private float Time => _session.World.Clock.Time;

    public void Dispose()
    {
        _portals.Dispose();
        _session.World.FrameEnded -= OnFrameEnded;
    }

    // PERF: runs every frame; only a change of state or a sample builds anything.
    private void OnFrameEnded()
    {
        var storage = _storage;
        if (Time >= _nextSample)
        {
            _holdings.Add(new RunReport.Holdings(MathF.Round(Time, 1), storage.MoneyAmount.Value, storage.CrystallAmount.Value));
            // Steps from the due time, not from the current one, so late frames do not add up: a
            // sample taken at 30.02 is still followed by one due at 60.
            _nextSample += SampleSeconds;
        }
        var state = _machine.CurrentState;
        if (state == _state) return;
        _state = state;
        var container = _session.Scene.Container;
        switch (state)
        {
            case MainStateMachine.State.LoadLevel:
                var levels = container.Resolve<LevelService>();
                _open = new Open(storage.CurrentStage.Value, FamilyOf(levels), levels.CurrentLevel?.GameObject.Name.Replace("Level ", "", StringComparison.Ordinal) ?? "",
                    Time, storage.MoneyAmount.Value, storage.CrystallAmount.Value);
                break;
            case MainStateMachine.State.Result when _open is not null:
                // The length is fixed here, so time spent on the result screen is not counted:
                // started at 100, result at 160, headquarters at 170 gives 60 seconds.
                _open.Seconds = Time - _open.StartedAt;
                _open.Won = container.Resolve<LevelResultStatsService>().CurrentData.IsLevelComplete;
                break;
            // The rewards are in once the headquarters opens again, before anything is bought there.
            case MainStateMachine.State.PlayerHQ when _open is { Won: not null }:
                _levels.Add(_open.ToPlayed(_open.Seconds, _open.Won, _session));
                _open = null;
                break;
        }
    }

    private string FamilyOf(LevelService levels)
    {
        // Stage 0 is the tutorial whatever the portal index; an index outside the storages gives a
        // plain label such as "portal 7".
        if (_session.Scene.Storage.CurrentStage.Value == 0) return "tutorial";
        var index = levels.LevelPortalIndex;
        return index >= 0 && index < levels.LevelStorages.Count ? levels.LevelStorages[index].Name : $"portal {index}";
    }

    private void NotePortals(string text)
    {
        if (!OpenedPortalsText.TryParse(text, out var ids, out _)) return;
        var levels = _session.Scene.Container.Resolve<LevelService>();
        foreach (var id in ids)
        {
            // The text carries the whole list, so going from "1,2," to "1,2,3," records just 3.
            if (!_portalsOpen.Add(id)) continue;
            var name = id >= 0 && id < levels.LevelStorages.Count ? levels.LevelStorages[id].Name : $"portal {id}";
            _portalsBought.Add(new RunReport.PortalBought(id, name, MathF.Round(Time, 1)));
        }
    }

    private sealed class Open(int stage, string family, string level, float startedAt, int money, int crystals)
    {
        public float StartedAt => startedAt;
        public float Seconds { get; set; }
        public bool? Won { get; set; }

        /// <summary>
        /// Earnings are the balance at the time of the call minus the balance at the start: 100
        /// dollars then and 140 now gives 40, and spending in between lowers it.
        /// </summary>
        public RunReport.LevelPlayed ToPlayed(float seconds, bool? won, GameSession session) => new(stage, family, level, MathF.Round(startedAt, 1), MathF.Round(seconds, 1), won,
            session.Scene.Storage.MoneyAmount.Value - money, session.Scene.Storage.CrystallAmount.Value - crystals);
    }
}
