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

    /// <summary>The slowest frame's simulation after the first frame (which builds the first scene), in milliseconds.</summary>
    public double WorstFrameMs { get; set; }

    /// <summary>The frame number of <see cref="WorstFrameMs"/>, to find the hitch again in a seeded run.</summary>
    public long WorstFrame { get; set; }

    /// <summary>The frame time that 99 % of the frames after the first stay within, in milliseconds.</summary>
    public double P99FrameMs { get; set; }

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

    public void WriteTo(string path)
    {
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory is not null) Directory.CreateDirectory(directory);
        File.WriteAllText(path, JsonSerializer.Serialize(this, Json));
    }
}
