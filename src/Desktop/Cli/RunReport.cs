using System.Text.Json;
using System.Text.Json.Serialization;

namespace Roomrise.Desktop.Cli;

/// <summary>The JSON summary of a run that <c>--report</c> writes.</summary>
public sealed class RunReport
{
    public long Frames { get; set; }
    public string MainState { get; set; } = "";
    public int CurrentStage { get; set; }
    public int CurrentWinNumber { get; set; }
    public int Money { get; set; }
    public int Crystals { get; set; }
    public int LevelsStarted { get; set; }
    public int LevelsWon { get; set; }
    public int LevelsLost { get; set; }

    /// <summary>The level being played when the run ended, by its name in content; absent in the headquarters.</summary>
    public string? CurrentLevel { get; set; }

    /// <summary>Each level that ended in the run, by its name in content: how often it was won and lost.</summary>
    public List<LevelTally> Levels { get; set; } = [];

    /// <summary>The stage at which each headquarters portal was bought during the run, in buying order.</summary>
    public List<PortalBought> PortalsBought { get; set; } = [];

    /// <summary>The player in the scene at the end of the run, if one is there.</summary>
    public PlayerState? Player { get; set; }

    /// <summary>Enemies of the current level still standing.</summary>
    public int EnemiesAlive { get; set; }

    public int UnhandledExceptions { get; set; }

    /// <summary>The most memory the process held at once, in mebibytes.</summary>
    public double PeakWorkingSetMB { get; set; }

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

    /// <summary>Median bytes allocated per frame once warmed up; absent when the run was too short to tell.</summary>
    public long? AllocatedBytesPerFrame { get; set; }

    public List<string> Errors { get; set; } = [];

    private static readonly JsonSerializerOptions Json = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public sealed record PlayerState(float[] Position, float Health);

    public sealed record LevelTally(string Level, int Won, int Lost);

    public sealed record PortalBought(int Portal, int Stage);

    public void WriteTo(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Json));
    }
}
