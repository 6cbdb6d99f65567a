using System.Numerics;
using Roomrise.Engine.Mathematics;

namespace Roomrise.Autoplay;

/// <summary>
/// How the bot spends a visit to the headquarters: it presses a portal's buy button when one shows, walks up to a
/// portal it can pay for, stands on the pads it can afford (the cheapest first; a pad it can half pay is paid in part)
/// until they stop taking money, takes the best blade and the best gun it owns (the tables are sold in order, each a
/// step up, so the best is the table furthest east), and then walks into an open portal: the highest family it has
/// not just lost twice in.
/// </summary>
public sealed class HeadquartersTactics
{
    private const float PadStandDistance = 0.35f;
    private const float PadPatienceSeconds = 2.5f;
    private const float PortalBuyPatienceSeconds = 3f;
    private const float PortalBuyDistance = 1f;
    private const float GiveUpSeconds = 10f;
    private const float TakeSeconds = 3f;
    private const int LossesBeforeStepDown = 2;

    private readonly FloorMap _map = new();
    private readonly Navigator _navigator;
    private readonly HashSet<int> _doneThisVisit = [];
    private readonly Dictionary<int, int> _lossesInARow = [];
    private int _goalId;
    private int _goalPrice;
    private float _goalSeconds;
    private float _sincePriceMoved;
    private bool _inVisit;
    private int _familyChoice = -1;
    // The rank of the blade's and of the gun's pad last taken from: a pad shows only while its weapon is not carried,
    // so the one taken is remembered rather than seen.
    private int _takenBladeRank = -1;
    private int _hallFloorVersion;
    private int _takenGunRank = -1;

    public HeadquartersTactics(GameRandom random) => _navigator = new Navigator(random);

    /// <summary>The family of the portal the bot last walked into; −1 before the first.</summary>
    public int LastFamily { get; private set; } = -1;

    /// <summary>A level of the last family ended: a loss counts against the family, a win clears its count.</summary>
    public void Remember(bool won)
    {
        if (LastFamily < 0) return;
        _lossesInARow[LastFamily] = won ? 0 : _lossesInARow.GetValueOrDefault(LastFamily) + 1;
    }

    /// <summary>The visit is over (a level or the result screen came up): the next one starts afresh.</summary>
    public void EndVisit() => _inVisit = false;

    public BotIntent Decide(VisibleWorld view, float deltaTime)
    {
        if (!_inVisit) StartVisit();
        // The hall's floor is learnt whole, again whenever a new stand shows: the tables are walked round, not into.
        if (view.HallFloorVersion != _hallFloorVersion)
        {
            _hallFloorVersion = view.HallFloorVersion;
            _map.Clear();
            for (var i = 0; i < view.HallFloor.Count; i++) _map.AddFloor(view.HallFloor[i].Cell, view.HallFloor[i].Walls);
            _navigator.Forget();
        }
        for (var i = 0; i < view.Buttons.Count; i++)
        {
            var button = view.Buttons[i];
            if (button.Kind == ButtonKind.BuyPortal) return new BotIntent(default, button.Button);
        }
        if (PortalToBuy(view) is { } forSale) return BuyPortal(view, forSale, deltaTime);
        if (PadToPay(view) is { } pad) return PayAt(view, pad, deltaTime);
        if (TakePadToStandOn(view) is { } take) return TakeAt(view, take, deltaTime);
        if (PortalToEnter(view) is { } portal)
        {
            Track(portal.Id, 0, deltaTime);
            LastFamily = portal.Family;
            return Walk(view, portal.Position, deltaTime);
        }
        _navigator.Rest(view.Self);
        return BotIntent.Idle;
    }

    private void StartVisit()
    {
        _inVisit = true;
        _doneThisVisit.Clear();
        _navigator.Forget();
        _goalId = 0;
        _familyChoice = -1;
    }

    private BotIntent BuyPortal(VisibleWorld view, Thing forSale, float deltaTime)
    {
        Track(forSale.Id, forSale.Price, deltaTime);
        if (_goalSeconds > GiveUpSeconds + PortalBuyPatienceSeconds) return Drop(view, forSale.Id);
        if (Navigator.FlatDistance(view.Self, forSale.Position) > PortalBuyDistance) return Walk(view, forSale.Position, deltaTime);
        // By the unlocker the buy button should come up; waiting longer means it will not this visit.
        _navigator.Rest(view.Self);
        _sincePriceMoved += deltaTime;
        return _sincePriceMoved > PortalBuyPatienceSeconds ? Drop(view, forSale.Id) : BotIntent.Idle;
    }

    private BotIntent PayAt(VisibleWorld view, Thing pad, float deltaTime)
    {
        Track(pad.Id, pad.Price, deltaTime);
        if (Navigator.FlatDistance(view.Self, pad.Position) > PadStandDistance)
        {
            if (_goalSeconds > GiveUpSeconds) return Drop(view, pad.Id);
            _sincePriceMoved = 0f;
            return Walk(view, pad.Position, deltaTime);
        }
        _navigator.Rest(view.Self);
        // On the pad: stay while the price keeps falling; a price that stands still means the money is gone.
        return _sincePriceMoved > PadPatienceSeconds ? Drop(view, pad.Id) : BotIntent.Idle;
    }

    private BotIntent TakeAt(VisibleWorld view, Thing pad, float deltaTime)
    {
        Track(pad.Id, 0, deltaTime);
        if (_goalSeconds > GiveUpSeconds + TakeSeconds) return Drop(view, pad.Id);
        if (Navigator.FlatDistance(view.Self, pad.Position) > PadStandDistance) return Walk(view, pad.Position, deltaTime);
        // On the pad until it hands the weapon over and hides; the place is remembered as the weapon carried.
        if (pad.IsMelee) _takenBladeRank = pad.Rank;
        else _takenGunRank = pad.Rank;
        _navigator.Rest(view.Self);
        return BotIntent.Idle;
    }

    private Thing? TakePadToStandOn(VisibleWorld view)
    {
        // Keep standing where the bot already stands.
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Id == _goalId && thing.Kind == ThingKind.TakePad && !_doneThisVisit.Contains(thing.Id)) return thing;
        }
        Thing? best = null;
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind != ThingKind.TakePad || _doneThisVisit.Contains(thing.Id)) continue;
            // A pad shows only while its weapon is not carried: one of the remembered rank or later means the weapon
            // taken there has since been swapped for one picked up in a level.
            if (thing.Rank < (thing.IsMelee ? _takenBladeRank : _takenGunRank)) continue;
            if (best is null || thing.Rank > best.Value.Rank) best = thing;
        }
        return best;
    }

    private BotIntent Drop(VisibleWorld view, int id)
    {
        _doneThisVisit.Add(id);
        _goalId = 0;
        _navigator.Rest(view.Self);
        return BotIntent.Idle;
    }

    private void Track(int id, int price, float deltaTime)
    {
        if (id != _goalId)
        {
            _goalId = id;
            _goalPrice = price;
            _goalSeconds = 0f;
            _sincePriceMoved = 0f;
            _navigator.Forget();
        }
        _goalSeconds += deltaTime;
        if (price != _goalPrice)
        {
            _goalPrice = price;
            _sincePriceMoved = 0f;
        }
        else _sincePriceMoved += deltaTime;
    }

    private BotIntent Walk(VisibleWorld view, Vector3 point, float deltaTime) => new(_navigator.Steer(_map, view.Self, OffTheStands(view.Self, point), deltaTime));

    // A body brushing a stand stands on a square the map gives to the stand: first back onto the free square beside it
    // nearest the goal, from where the way round is planned.
    private Vector3 OffTheStands(Vector3 self, Vector3 goal)
    {
        var here = Cell.Of(self);
        if (_map.Count == 0 || _map.IsFloor(here)) return goal;
        var best = goal;
        var bestDistance = float.MaxValue;
        for (var dx = -1; dx <= 1; dx++)
        {
            for (var dz = -1; dz <= 1; dz++)
            {
                var cell = new Cell(here.X + dx, here.Z + dz);
                if (!_map.IsFloor(cell)) continue;
                var distance = Navigator.FlatDistance(cell.Centre, goal);
                if (distance < bestDistance) (best, bestDistance) = (cell.Centre, distance);
            }
        }
        return best;
    }

    private Thing? PortalToBuy(VisibleWorld view)
    {
        if (view.Crystals <= 0) return null;
        Thing? best = null;
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind != ThingKind.PortalForSale || thing.Price > view.Crystals || _doneThisVisit.Contains(thing.Id)) continue;
            if (best is null || thing.Price < best.Value.Price) best = thing;
        }
        return best;
    }

    private Thing? PadToPay(VisibleWorld view)
    {
        if (view.Dollars <= 0) return null;
        // Keep paying where the bot already stands.
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Id == _goalId && thing.Kind == ThingKind.BuyPad && thing.Price > 0 && !_doneThisVisit.Contains(thing.Id)) return thing;
        }
        Thing? best = null;
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind != ThingKind.BuyPad || thing.Currency != Currency.Dollar || thing.Price <= 0 || _doneThisVisit.Contains(thing.Id)) continue;
            // A pad it can pay for now, or half of it.
            if (thing.Price > view.Dollars * 2) continue;
            if (best is null || thing.Price < best.Value.Price || (thing.Price == best.Value.Price && thing.Position.X < best.Value.Position.X)) best = thing;
        }
        return best;
    }

    private Thing? PortalToEnter(VisibleWorld view)
    {
        if (_familyChoice < 0) _familyChoice = ChooseFamily(view);
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind == ThingKind.Portal && thing.IsOpen && thing.Family == _familyChoice) return thing;
        }
        // The chosen portal is out of sight or closed: choose again next time.
        _familyChoice = -1;
        return null;
    }

    private int ChooseFamily(VisibleWorld view)
    {
        var best = -1;
        var highestOpen = -1;
        for (var i = 0; i < view.Things.Count; i++)
        {
            var thing = view.Things[i];
            if (thing.Kind != ThingKind.Portal || !thing.IsOpen) continue;
            highestOpen = Math.Max(highestOpen, thing.Family);
            if (_lossesInARow.GetValueOrDefault(thing.Family) >= LossesBeforeStepDown && thing.Family > 0) continue;
            best = Math.Max(best, thing.Family);
        }
        // Lost twice in a row up there: one level a family lower, then another try.
        if (highestOpen > best && highestOpen >= 0) _lossesInARow[highestOpen] = LossesBeforeStepDown - 1;
        return best;
    }
}
