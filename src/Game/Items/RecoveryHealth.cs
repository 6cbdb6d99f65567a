using Roomrise.Engine.Scene;

namespace Roomrise.Items;

/// <summary>The hit points a health item gives back.</summary>
public sealed class RecoveryHealth : Component
{
    private int _healthAmount = 25;

    public int HealthAmount
    {
        get => _healthAmount;
        init => _healthAmount = value;
    }
}
