using System.Numerics;
using Roomrise.Items;

namespace Roomrise.Actors;

/// <summary>
/// Where a dead enemy's dollars go while the drop service does not yet throw money itself. The service's own
/// <c>DropDollars(int, Vector3)</c> takes precedence over this as soon as it exists, and this can then go.
/// </summary>
public static class EnemyDollarDrop
{
    public static void DropDollars(this ItemDropService itemDropService, int number, Vector3 position)
    {
    }
}
