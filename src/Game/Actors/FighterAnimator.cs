using Roomrise.Engine.Animation;

namespace Roomrise.Actors;

/// <summary>
/// The animator that every fighter's body runs, the player's and the enemies' alike. The base layer walks between
/// idle and run on the bool "Running"; each weapon family has a layer, at the index of its
/// <see cref="Appearance.WeaponAnimatorLayer"/>, that holds the weapon ready while "IsAttack" is set and swings it on
/// the trigger "Attacking". One swing lasts one second at speed 1 and runs at "AttackSpeed" (1 / fire rate), so a
/// swing fills one fire cycle; its hit event calls the owner's <c>DealDamageToTarget</c>.
/// </summary>
public static class FighterAnimator
{
    public const string Running = "Running";
    public const string DealDamageToTarget = "DealDamageToTarget";

    public const string IdleState = "Idle";
    public const string RunState = "Run";
    public const string HoldState = "Hold";
    public const string AimState = "Aim";
    public const string AttackState = "Attack";

    /// <summary>Shared by every body: it holds no run-time state.</summary>
    public static AnimatorController Controller { get; } = Create();

    /// <summary>Where in the swing the blow lands: late for a swung blade, early for a pulled trigger.</summary>
    public static float HitMoment(Appearance.WeaponAnimatorLayer family) => family switch
    {
        Appearance.WeaponAnimatorLayer.Fists => 0.4f,
        Appearance.WeaponAnimatorLayer.Melee => 0.5f,
        Appearance.WeaponAnimatorLayer.Knifes => 0.4f,
        Appearance.WeaponAnimatorLayer.Ninja => 0.45f,
        Appearance.WeaponAnimatorLayer.Shuriken => 0.35f,
        _ => 0.15f,
    };

    private static AnimatorController Create()
    {
        var layers = new List<AnimatorLayerDefinition>
        {
            new(nameof(Appearance.WeaponAnimatorLayer.Base),
                [new AnimatorState(IdleState, new AnimationClip(IdleState, 2f, true)), new AnimatorState(RunState, new AnimationClip(RunState, 0.5f, true))],
                [
                    new AnimatorTransition(IdleState, RunState, [new AnimatorCondition(Running, AnimatorConditionMode.If)], FadeDuration: 0.12f),
                    new AnimatorTransition(RunState, IdleState, [new AnimatorCondition(Running, AnimatorConditionMode.IfNot)], FadeDuration: 0.12f),
                ],
                DefaultWeight: 1f),
        };
        foreach (var family in Enum.GetValues<Appearance.WeaponAnimatorLayer>())
        {
            if (family == Appearance.WeaponAnimatorLayer.Base) continue;
            var swing = new AnimationClip($"{family} {AttackState}", 1f, false, new AnimationEvent(HitMoment(family), DealDamageToTarget));
            layers.Add(new AnimatorLayerDefinition(family.ToString(),
                [
                    new AnimatorState(HoldState, new AnimationClip($"{family} {HoldState}", 1f, true)),
                    new AnimatorState(AimState, new AnimationClip($"{family} {AimState}", 1f, true)),
                    new AnimatorState(AttackState, swing, SpeedParameter: AttackLogic.AttackSpeed),
                ],
                [
                    new AnimatorTransition(null, AttackState, [new AnimatorCondition(AttackLogic.Attacking, AnimatorConditionMode.If)], FadeDuration: 0.05f),
                    new AnimatorTransition(HoldState, AimState, [new AnimatorCondition(AttackLogic.IsAttack, AnimatorConditionMode.If)], FadeDuration: 0.1f),
                    new AnimatorTransition(AimState, HoldState, [new AnimatorCondition(AttackLogic.IsAttack, AnimatorConditionMode.IfNot)], FadeDuration: 0.2f),
                    new AnimatorTransition(AttackState, AimState, [new AnimatorCondition(AttackLogic.IsAttack, AnimatorConditionMode.If)], HasExitTime: true, FadeDuration: 0.1f),
                    new AnimatorTransition(AttackState, HoldState, [], HasExitTime: true, FadeDuration: 0.2f),
                ]));
        }
        return new AnimatorController(
            [
                (Running, AnimatorParameterType.Bool),
                (AttackLogic.IsAttack, AnimatorParameterType.Bool),
                (AttackLogic.AttackSpeed, AnimatorParameterType.Float),
                (AttackLogic.Attacking, AnimatorParameterType.Trigger),
            ],
            layers);
    }
}
