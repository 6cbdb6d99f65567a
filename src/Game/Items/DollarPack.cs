using Roomrise.Engine.Scene;

namespace Roomrise.Items;

/// <summary>The dollars a money item is worth.</summary>
public sealed class DollarPack : Component
{
    private int _dollarsAmount = 10;

    public int DollarsAmount
    {
        get => _dollarsAmount;
        init => _dollarsAmount = value;
    }
}
