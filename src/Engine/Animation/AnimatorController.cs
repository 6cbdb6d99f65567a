namespace Roomrise.Engine.Animation;

public enum AnimatorParameterType
{
    Bool,
    Float,
    /// <summary>A bool that stays set until a transition uses it.</summary>
    Trigger,
}

public enum AnimatorConditionMode
{
    /// <summary>A bool is true, or a trigger is set.</summary>
    If,
    IfNot,
    Greater,
    Less,
}

/// <summary>One test a transition makes on a parameter.</summary>
public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);

/// <summary>A state of a layer: the clip it plays and how fast (its speed, times the float parameter named by SpeedParameter if any).</summary>
public sealed record AnimatorState(string Name, AnimationClip Clip, float Speed = 1f, string? SpeedParameter = null);

/// <summary>
/// A way out of a state (or out of any state when From is null) into To when all conditions hold; with HasExitTime
/// only once the state has played through once. FadeDuration is how many seconds the previous state's pose takes to
/// hand over to the new one.
/// </summary>
public sealed record AnimatorTransition(string? From, string To, IReadOnlyList<AnimatorCondition> Conditions, bool HasExitTime = false, float FadeDuration = 0.1f);

/// <summary>A layer: its states (the first is where it starts) and its transitions, tested in order.</summary>
public sealed record AnimatorLayerDefinition(string Name, IReadOnlyList<AnimatorState> States, IReadOnlyList<AnimatorTransition> Transitions, float DefaultWeight = 0f);

/// <summary>
/// What an animator runs, shared by every body of one kind: its parameters and its layers. Names are resolved to
/// indexes once, here, so a running animator looks nothing up by name in its frame step.
/// </summary>
public sealed class AnimatorController
{
    private readonly Dictionary<string, int> _parameterIndex = new(StringComparer.Ordinal);

    public AnimatorController(IReadOnlyList<(string Name, AnimatorParameterType Type)> parameters, IReadOnlyList<AnimatorLayerDefinition> layers)
    {
        if (layers.Count == 0) throw new ArgumentException("An animator controller needs at least one layer.", nameof(layers));
        ParameterTypes = new AnimatorParameterType[parameters.Count];
        for (var i = 0; i < parameters.Count; i++)
        {
            if (!_parameterIndex.TryAdd(parameters[i].Name, i)) throw new ArgumentException($"Parameter '{parameters[i].Name}' is declared twice.", nameof(parameters));
            ParameterTypes[i] = parameters[i].Type;
        }
        Layers = [.. layers.Select(Compile)];
        EventNames = [.. Layers.SelectMany(l => l.States).SelectMany(s => s.Clip.Events.ToArray()).Select(e => e.FunctionName).Distinct(StringComparer.Ordinal)];
    }

    internal AnimatorParameterType[] ParameterTypes { get; }
    internal CompiledLayer[] Layers { get; }

    /// <summary>Every method name the clips' events call, each once: an animator finds their handlers all together.</summary>
    internal string[] EventNames { get; }

    public int LayerCount => Layers.Length;

    public string GetLayerName(int index) => Layers[index].Definition.Name;

    /// <summary>The index of a parameter, or -1.</summary>
    public int ParameterIndex(string name) => _parameterIndex.GetValueOrDefault(name, -1);

    private CompiledLayer Compile(AnimatorLayerDefinition layer)
    {
        if (layer.States.Count == 0) throw new ArgumentException($"Layer '{layer.Name}' has no state.", nameof(layer));
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < layer.States.Count; i++)
        {
            if (!stateIndex.TryAdd(layer.States[i].Name, i)) throw new ArgumentException($"Layer '{layer.Name}' has two states named '{layer.States[i].Name}'.");
        }
        int State(string name) => stateIndex.TryGetValue(name, out var index)
            ? index
            : throw new ArgumentException($"A transition of layer '{layer.Name}' names state '{name}', which the layer lacks.");

        var speedParameters = layer.States.Select(s => s.SpeedParameter is null ? -1 : Parameter(s.SpeedParameter, AnimatorParameterType.Float, layer.Name)).ToArray();
        var transitions = layer.Transitions.Select(t =>
        {
            CompiledCondition[] conditions = [.. t.Conditions.Select(c => new CompiledCondition(Parameter(c.Parameter, null, layer.Name), c.Mode, c.Threshold))];
            return new CompiledTransition(
                t.From is null ? -1 : State(t.From),
                State(t.To),
                conditions,
                [.. conditions.Where(c => ParameterTypes[c.Parameter] == AnimatorParameterType.Trigger).Select(c => c.Parameter)],
                t.HasExitTime,
                Math.Max(0f, t.FadeDuration));
        }).ToArray();
        // Each state's way out, in the authored order: its own transitions and those from any state.
        var fromState = Enumerable.Range(0, layer.States.Count)
            .Select(state => transitions.Where(t => t.From < 0 || t.From == state).ToArray()).ToArray();
        return new CompiledLayer(layer, [.. layer.States], speedParameters, fromState);
    }

    private int Parameter(string name, AnimatorParameterType? required, string layer)
    {
        if (!_parameterIndex.TryGetValue(name, out var index)) throw new ArgumentException($"Layer '{layer}' uses parameter '{name}', which is not declared.");
        if (required is { } type && ParameterTypes[index] != type) throw new ArgumentException($"Layer '{layer}' uses parameter '{name}' as a {type}, but it is a {ParameterTypes[index]}.");
        return index;
    }

    /// <summary>
    /// A layer as the frame step reads it: its states in an array, so stepping makes no interface calls, and for each
    /// state the transitions that may leave it, so a step tests only those.
    /// </summary>
    internal sealed record CompiledLayer(AnimatorLayerDefinition Definition, AnimatorState[] States, int[] SpeedParameters,
        CompiledTransition[][] TransitionsFrom);

    /// <summary>A transition with its names resolved; <c>Triggers</c> are the trigger parameters it uses up when taken.</summary>
    internal sealed record CompiledTransition(int From, int To, CompiledCondition[] Conditions, int[] Triggers, bool HasExitTime, float FadeDuration);

    internal readonly record struct CompiledCondition(int Parameter, AnimatorConditionMode Mode, float Threshold);
}
