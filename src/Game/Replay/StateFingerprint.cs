using System.Buffers.Binary;
using System.IO.Hashing;
using System.Runtime.InteropServices;
using Roomrise.Actors;
using Roomrise.Flow;
using Roomrise.Level;

namespace Roomrise.Replay;

/// <summary>
/// A hash of what a run has come to: the main state, stage, wins, dollars, crystals, what is owned and paid for, the
/// player's position and health, and every enemy still standing with its position and health. Two runs that agree on
/// it have played the same game; a replay compares it after every frame.
/// </summary>
public sealed class StateFingerprint(GameScene scene)
{
    private readonly XxHash64 _hash = new();
    private readonly List<Health> _healths = [];
    private readonly byte[] _scratch = new byte[8];
    private LevelService? _levels;

    // PERF: runs after every frame of a recorded or replayed run; the health list is reused.
    public ulong Compute()
    {
        var storage = scene.Storage;
        _hash.Reset();
        Add((int)scene.MainStateMachine.CurrentState);
        Add(storage.CurrentStage.Value);
        Add(storage.CurrentWinNumber.Value);
        Add(storage.MoneyAmount.Value);
        Add(storage.CrystallAmount.Value);
        Add(storage.OpenedItems.Value);
        Add(storage.BuyZonePrices.Value);
        Add(storage.OpenedPortals.Value);
        var player = scene.Root.GetComponentInChildren<PlayerService>();
        if (player is not null)
        {
            AddPosition(player.Transform);
            Add(player.PlayerHealth.Currenthealth);
        }
        _levels ??= scene.Container.Resolve<LevelService>();
        var level = _levels.CurrentLevel;
        if (level is not null && level.IsAlive)
        {
            _healths.Clear();
            level.GameObject.GetComponentsInChildren(_healths);
            for (var i = 0; i < _healths.Count; i++)
            {
                var health = _healths[i];
                if (health.GameObject.Layer != Constants.Layers.Enemy || health.Currenthealth <= 0f) continue;
                AddPosition(health.Transform);
                Add(health.Currenthealth);
            }
            _healths.Clear();
        }
        return _hash.GetCurrentHashAsUInt64();
    }

    /// <summary>The fingerprint as the run report prints it.</summary>
    public static string Text(ulong fingerprint) => fingerprint.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    private void AddPosition(Engine.Scene.Transform transform)
    {
        var position = transform.Position;
        Add(position.X);
        Add(position.Y);
        Add(position.Z);
    }

    private void Add(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_scratch, value);
        _hash.Append(_scratch.AsSpan(0, 4));
    }

    private void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    private void Add(string value)
    {
        Add(value.Length);
        _hash.Append(MemoryMarshal.AsBytes(value.AsSpan()));
    }
}
