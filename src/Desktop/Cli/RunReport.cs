using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roomrise.Desktop.Cli;

/// <summary>The JSON summary of a run that <c>--report</c> writes.</summary>
public sealed class RunReport
{
    /// <summary>The game's version.</summary>
    public string Version { get; set; } = "";

    /// <summary>
    /// Milliseconds from the process's start to its first frame on screen; headless, to its first frame simulated.
    /// </summary>
    public double? StartupMs { get; set; }

    public long Frames { get; set; }
    public string MainState { get; set; } = "";
    public int CurrentStage { get; set; }
    public int CurrentWinNumber { get; set; }
    public int Money { get; set; }
    public int Crystals { get; set; }
    public int LevelsStarted { get; set; }
    public int LevelsWon { get; set; }
    public int LevelsLost { get; set; }

    /// <summary>The player in the scene at the end of the run, if one is there.</summary>
    public PlayerState? Player { get; set; }

    /// <summary>Enemies of the current level still standing.</summary>
    public int EnemiesAlive { get; set; }

    public int UnhandledExceptions { get; set; }

    /// <summary>A hash of what the run came to (stage, wins, money, crystals, what is owned, the player, the enemies standing): a replay ends on its recording's.</summary>
    public string StateHash { get; set; } = "";

    /// <summary>For a replay: the first frame whose state was not the recording's; absent when none.</summary>
    public long? ReplayPartedAtFrame { get; set; }

    /// <summary>The most memory the process held at once, in mebibytes.</summary>
    public double PeakWorkingSetMB { get; set; }

    /// <summary>
    /// Live managed objects, in mebibytes, after a full collection when the run's frames began and when they ended: the
    /// part of the memory the game itself holds, apart from the runtime's own sizing of its heap.
    /// </summary>
    public double ManagedHeapStartMB { get; set; }
    public double ManagedHeapEndMB { get; set; }

    /// <summary>
    /// Garbage collections during the run's frames, as the runtime counts them for generations 0, 1 and 2 (a collection
    /// of a generation counts for the younger ones too), without the full ones that measure the managed heap at the
    /// run's start and end. Each one pauses the frame it falls in.
    /// </summary>
    public int[] Collections { get; set; } = [];

    /// <summary>Effect instances made by the effect pools, all kinds together.</summary>
    public int EffectPools { get; set; }

    /// <summary>Bullets alive at the end of the run (the level's pooled shots; a finished level takes its own).</summary>
    public int BulletPools { get; set; }

    /// <summary>World progress bars made by the HUD's pool.</summary>
    public int ProgressBars { get; set; }

    /// <summary>Flying dollar and crystal icons made by the currency display's pools.</summary>
    public int CurrencyBlanks { get; set; }

    /// <summary>Mean milliseconds one frame's simulation took (input to end of frame, drawing left out).</summary>
    public double AverageFrameMs { get; set; }

    /// <summary>The slowest frame's simulation after the first frame (which builds the first scene), in milliseconds.</summary>
    public double WorstFrameMs { get; set; }

    /// <summary>The frame number of <see cref="WorstFrameMs"/>, to find the hitch again in a seeded run.</summary>
    public long WorstFrame { get; set; }

    /// <summary>The frame time that 99 % of the frames after the first stay within, in milliseconds.</summary>
    public double P99FrameMs { get; set; }

    /// <summary>Median bytes allocated per frame once warmed up; absent when the run was too short to tell.</summary>
    public long? AllocatedBytesPerFrame { get; set; }

    /// <summary>Game seconds the longest level of the run took (a level unfinished at the end counts as far as it got), and its stage.</summary>
    public double LongestLevelSeconds { get; set; }
    public int LongestLevelStage { get; set; }

    public List<string> Errors { get; set; } = [];

    /// <summary>Each level played, in order; the last may still be running (no result).</summary>
    public List<LevelPlayed> Levels { get; set; } = [];

    /// <summary>Dollars and crystals held, sampled over play time.</summary>
    public List<Holdings> HoldingsOverTime { get; set; } = [];

    public List<PortalBought> PortalsBought { get; set; } = [];

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public sealed record PlayerState(float[] Position, float Health);

    /// <summary>A level: when it began and how long it lasted in play seconds, whether it was won, and what it brought.</summary>
    public sealed record LevelPlayed(int Stage, string Family, string Level, float StartedAt, float Seconds, bool? Won, int Dollars, int Crystals);

    public sealed record Holdings(float Time, int Dollars, int Crystals);

    public sealed record PortalBought(int Portal, string Family, float Time);

    public void WriteTo(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Json));
    }
}
