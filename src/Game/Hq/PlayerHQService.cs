using R3;
using Roomrise.Engine.Scene;

namespace Roomrise.Hq;

/// <summary>Sets up the headquarters room and its player, and tells when the player walks into an open portal.</summary>
public sealed class PlayerHQService : Component
{
    /// <summary>Emits the index of the open portal the headquarters player entered.</summary>
    public Subject<int> OnHQPortalTriggered { get; } = new();

    public bool IsSetUp { get; private set; }

    public void Initialize() => IsSetUp = true;

    public void Refresh() => IsSetUp = false;
}
