using System.Numerics;
using Roomrise.Actors;
using Roomrise.Engine.Injection;
using Roomrise.Engine.Mathematics;
using Roomrise.Engine.Scene;
using Roomrise.Items;
using Roomrise.Progress;

namespace Roomrise.Hq;

/// <summary>
/// Money visibly moves: a coin or crystal flies from the player to a pad at every payment step, and a coin flies from a
/// pick-up point into the player. Blanks come from one pool per currency that only grows, to the largest number in
/// flight at once; the display never touches the wallet.
/// </summary>
public sealed class CashFlowDisplayService : Component, IPlayerTransformTarget, ICashFlowDisplay
{
    private readonly List<BlankCurrency> _blankMoneyPool = [];
    private readonly List<BlankCurrency> _blankCrystalPool = [];

    /// <summary>The dollar blank's template; authored.</summary>
    public ITemplate<BlankCurrency> DollarBlankTemplate { get; set; } = BlankCurrencyTemplate.Dollar;

    /// <summary>The crystal blank's template; authored.</summary>
    public ITemplate<BlankCurrency> CrystalBlankTemplate { get; set; } = BlankCurrencyTemplate.Crystal;

    /// <summary>The current player; its creation sets it.</summary>
    public Transform? PlayerTransform { get; set; }

    public IReadOnlyList<BlankCurrency> BlankMoneyPool => _blankMoneyPool;
    public IReadOnlyList<BlankCurrency> BlankCrystalPool => _blankCrystalPool;

    /// <summary>One blank of <paramref name="currency"/> arcs from the player to the pad at <paramref name="position"/>.</summary>
    public void SendCurrencyToPosition(Wallet.Currency currency, Vector3 position)
    {
        var from = (PlayerTransform?.Position ?? position) + new Vector3(0f, 0.6f, 0f);
        var to = position + new Vector3(0f, 0.2f, 0f);
        FreeBlank(currency).AnimateMoveFromToPosition(from, to);
    }

    /// <summary>A coin jumps up from <paramref name="takePosition"/> and flies into the player.</summary>
    public void PlayTakeDollarAnim(Vector3 takePosition)
    {
        // Without a player there is nobody to fly into.
        if (PlayerTransform is not { } player) return;
        FreeBlank(Wallet.Currency.Dollar).AnimateTakeAnim(takePosition, player);
    }

    private BlankCurrency FreeBlank(Wallet.Currency currency)
    {
        var crystal = currency == Wallet.Currency.Crystall;
        var pool = crystal ? _blankCrystalPool : _blankMoneyPool;
        // PERF: a walk in creation order over the few blanks ever in flight together.
        for (var i = 0; i < pool.Count; i++)
        {
            if (!pool[i].IsPlayed) return pool[i];
        }
        var blank = World.Instantiate(crystal ? CrystalBlankTemplate : DollarBlankTemplate, Transform, Transform.Position, Quaternion.Identity);
        pool.Add(blank);
        return blank;
    }
}
