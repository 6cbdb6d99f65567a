using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Roomrise.Engine.Storage;

namespace Roomrise.Bench;

/// <summary>
/// The cost of one synchronous write to the SQLite store (WAL, synced on every commit): what a buy zone pays per
/// payment step. The store lives in a fresh folder on the same disk as the program, not in the player's data folder.
/// </summary>
[Config(typeof(InProcessShortRun))]
[MemoryDiagnoser]
public class StorageBenchmarks
{
    // In process: the benchmark's own build step looks for a project named after the assembly (Roomrise.Bench) and
    // does not find Bench.csproj. A write's cost is the disk's, so the host process changes nothing that matters.
    private sealed class InProcessShortRun : ManualConfig
    {
        public InProcessShortRun() => AddJob(Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance));
    }

    private string _folder = "";
    private SqliteKeyValueStore _store = null!;
    private int _money;
    private string[] _prices = [];

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(AppContext.BaseDirectory, "storage-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SqliteKeyValueStore.Open(Path.Combine(_folder, DataFolder.StoreFileName));
        // About the size of the buy-zone prices text of a well-stocked headquarters. Two texts in turn: SQLite skips
        // rewriting a value equal to the stored one, and a payment step always changes it.
        _prices = [Prices(35), Prices(36)];
    }

    [Benchmark]
    public void SetInt() => _store.SetInt("MONEYAMOUNT", ++_money);

    [Benchmark]
    public void SetString() => _store.SetString("BUYZONEPRICES", _prices[++_money & 1]);

    private static string Prices(int step) =>
        "{\"Prices\":[" + string.Join(",", Enumerable.Range(0, 12).Select(i => $"{{\"Id\":{i},\"Paid\":{i * step}}}")) + "]}";

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
