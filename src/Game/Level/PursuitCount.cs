using R3;

namespace Roomrise.Level;

/// <summary>
/// The number of enemies chasing the player now, which keeps the portals shut while above zero. It never goes below
/// zero: with nobody counted there is nobody to take off.
/// </summary>
public sealed class PursuitCount : IDisposable
{
    private readonly Subject<Unit> _changed = new();

    /// <summary>Emits after every change.</summary>
    public Observable<Unit> Changed => _changed;

    public int Value { get; private set; }

    public bool IsZero => Value == 0;

    public void Add()
    {
        Value++;
        _changed.OnNext(Unit.Default);
    }

    public void Remove()
    {
        if (Value == 0) return;
        Value--;
        _changed.OnNext(Unit.Default);
    }

    /// <summary>Back to zero for a new level, silently: nothing is built yet to hear it.</summary>
    public void Reset() => Value = 0;

    public void Dispose() => _changed.Dispose();
}
