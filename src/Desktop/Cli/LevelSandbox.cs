using Microsoft.Data.Sqlite;
using Roomrise.Engine.Storage;

namespace Roomrise.Desktop.Cli;

/// <summary>
/// The data folder of a designer's <c>--level</c> run: a throwaway folder holding a copy of the player's save, so the
/// level plays with the player's weapons and money while nothing it wins or loses (stage, wins, dollars, crystals)
/// reaches the real save. The folder goes when the run ends.
/// </summary>
public sealed class LevelSandbox : IDisposable
{
    private LevelSandbox(string path, string copiedFrom)
    {
        Path = path;
        CopiedFrom = copiedFrom;
    }

    /// <summary>The throwaway data folder.</summary>
    public string Path { get; }

    /// <summary>The data folder whose save was copied.</summary>
    public string CopiedFrom { get; }

    /// <summary>Copies the save of the data folder <paramref name="dataDirOption"/> names (the default one if null).</summary>
    /// <exception cref="IOException">The save exists but cannot be read.</exception>
    public static LevelSandbox Create(string? dataDirOption)
    {
        var real = DataFolder.FromEnvironment(dataDirOption);
        var sandbox = new LevelSandbox(Directory.CreateTempSubdirectory("roomrise-level-").FullName, real.Path);
        try
        {
            if (File.Exists(real.StorePath)) Copy(real.StorePath, System.IO.Path.Combine(sandbox.Path, DataFolder.StoreFileName));
            return sandbox;
        }
        catch
        {
            sandbox.Dispose();
            throw;
        }
    }

    // SQLite's own backup: a save in write-ahead mode keeps its latest changes beside the file, and a plain file copy
    // would miss them. The real save is only read.
    private static void Copy(string from, string to)
    {
        try
        {
            using var source = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = from, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            using var target = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = to, Pooling = false }.ToString());
            source.Open();
            target.Open();
            source.BackupDatabase(target);
        }
        catch (SqliteException e)
        {
            throw new IOException($"The save {from} could not be copied for the level run: {e.Message}", e);
        }
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover in the temporary folder harms nothing.
        }
    }
}
