using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Roomrise.Engine.Scene;

namespace Roomrise.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> for one body: its bool, float and trigger parameters, the weight of each
/// layer, each layer's current state and its time, and the clips' events. Every frame (in the update phase, scaled
/// time) each layer takes the first transition whose conditions hold, then its state's time advances by the frame
/// time × the state's speed × <see cref="Speed"/>, and the events passed on the way call the method of their name on
/// the components of <see cref="EventReceiver"/>. Layer 0 always counts fully; any other layer raises events only
/// while its weight is above 0, so a faded-out layer never strikes. A trigger used by any layer's transition is
/// cleared once all layers have stepped. Disabling the component freezes the body where it stands.
/// The animator draws nothing: the body's own code reads <see cref="GetCurrentState"/> to pose its parts.
/// </summary>
public sealed class Animator : Component
{
    private AnimatorController? _controller;
    private float[] _values = [];
    private bool[] _consumed = [];
    private LayerRuntime[] _layers = [];
    private GameObject? _eventReceiver;
    private readonly Dictionary<string, Action[]> _eventHandlers = new(StringComparer.Ordinal);
    private int _handlersComponentCount = -1;
    private GameObject? _handlersReceiver;

    /// <summary>The controller to run; setting it starts every layer over in its first state with authored weights.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            // The handlers are found again for the new controller's events.
            _handlersReceiver = null;
            if (value is null)
            {
                _values = [];
                _consumed = [];
                _layers = [];
                return;
            }
            _values = new float[value.ParameterTypes.Length];
            _consumed = new bool[_values.Length];
            _layers = new LayerRuntime[value.Layers.Length];
            for (var i = 0; i < _layers.Length; i++)
            {
                _layers[i] = new LayerRuntime { Weight = i == 0 ? 1f : value.Layers[i].Definition.DefaultWeight, Entered = true, FadeDuration = 0f };
            }
        }
    }

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The object whose components receive clip events; the animator's own object unless set.</summary>
    public GameObject EventReceiver
    {
        get => _eventReceiver ?? GameObject;
        set => _eventReceiver = value;
    }

    public int LayerCount => _layers.Length;

    public void SetBool(string name, bool value) => _values[Index(name, AnimatorParameterType.Bool)] = value ? 1f : 0f;
    public bool GetBool(string name) => _values[Index(name, AnimatorParameterType.Bool)] != 0f;
    public void SetFloat(string name, float value) => _values[Index(name, AnimatorParameterType.Float)] = value;
    public float GetFloat(string name) => _values[Index(name, AnimatorParameterType.Float)];
    public void SetTrigger(string name) => _values[Index(name, AnimatorParameterType.Trigger)] = 1f;
    public void ResetTrigger(string name) => _values[Index(name, AnimatorParameterType.Trigger)] = 0f;

    /// <summary>Whether a trigger is still waiting for a transition to use it.</summary>
    public bool IsTriggerSet(string name) => _values[Index(name, AnimatorParameterType.Trigger)] != 0f;

    /// <summary>Layer 0 always weighs 1; the others take the value clamped to 0..1.</summary>
    public void SetLayerWeight(int layerIndex, float weight)
    {
        CheckLayer(layerIndex);
        if (layerIndex == 0) return;
        _layers[layerIndex].Weight = Math.Clamp(weight, 0f, 1f);
    }

    public float GetLayerWeight(int layerIndex)
    {
        CheckLayer(layerIndex);
        return _layers[layerIndex].Weight;
    }

    /// <summary>The state a layer plays now.</summary>
    public AnimatorStateInfo GetCurrentState(int layerIndex)
    {
        CheckLayer(layerIndex);
        ref var layer = ref _layers[layerIndex];
        return Info(layerIndex, layer.State, layer.Time);
    }

    /// <summary>The state a layer is fading out of, while <see cref="GetFadeProgress"/> is below 1.</summary>
    public AnimatorStateInfo GetPreviousState(int layerIndex)
    {
        CheckLayer(layerIndex);
        ref var layer = ref _layers[layerIndex];
        return Info(layerIndex, layer.PreviousState, layer.PreviousTime);
    }

    /// <summary>0 just after a transition, 1 once the new state has the layer to itself.</summary>
    public float GetFadeProgress(int layerIndex)
    {
        CheckLayer(layerIndex);
        ref var layer = ref _layers[layerIndex];
        return layer.FadeDuration <= 0f ? 1f : Math.Min(1f, layer.FadeElapsed / layer.FadeDuration);
    }

    /// <summary>Jumps a layer into a state from its start, without a fade.</summary>
    public void Play(string stateName, int layerIndex = 0)
    {
        CheckLayer(layerIndex);
        var states = _controller!.Layers[layerIndex].States;
        for (var i = 0; i < states.Length; i++)
        {
            if (!string.Equals(states[i].Name, stateName, StringComparison.Ordinal)) continue;
            Enter(ref _layers[layerIndex], i, 0f);
            return;
        }
        throw new ArgumentException($"Layer '{_controller.GetLayerName(layerIndex)}' of {this} has no state '{stateName}'.", nameof(stateName));
    }

    /// <summary>Steps every layer by <paramref name="deltaTime"/> seconds; the frame loop calls it with the scaled frame time.</summary>
    public void Step(float deltaTime)
    {
        var controller = _controller;
        if (controller is null || deltaTime < 0f) return;
        // PERF: runs for every body each frame; indexes only, no lookups by name, no allocation. The events' handlers
        // are found before the first step; afterwards an event checks that its receiver is still the same.
        if (_handlersReceiver is null) FindHandlersIfStale();
        for (var i = 0; i < _layers.Length; i++)
        {
            TakeTransition(controller.Layers[i], ref _layers[i]);
        }
        for (var i = 0; i < _consumed.Length; i++)
        {
            if (!_consumed[i]) continue;
            _consumed[i] = false;
            _values[i] = 0f;
        }
        for (var i = 0; i < _layers.Length && _controller == controller; i++)
        {
            Advance(i, controller.Layers[i], deltaTime);
        }
    }

    protected override void Update() => Step(World.Clock.DeltaTime);

    private void TakeTransition(AnimatorController.CompiledLayer compiled, ref LayerRuntime layer)
    {
        var transitions = compiled.TransitionsFrom[layer.State];
        for (var t = 0; t < transitions.Length; t++)
        {
            var transition = transitions[t];
            if (transition.HasExitTime && layer.Time < compiled.States[layer.State].Clip.Length) continue;
            if (!AllHold(transition.Conditions)) continue;
            // A transition from any state re-enters the current one only when a trigger asks for it.
            if (transition.From < 0 && transition.To == layer.State && transition.Triggers.Length == 0) continue;
            foreach (var trigger in transition.Triggers) _consumed[trigger] = true;
            Enter(ref layer, transition.To, transition.FadeDuration);
            return;
        }
    }

    private bool AllHold(AnimatorController.CompiledCondition[] conditions)
    {
        foreach (var condition in conditions)
        {
            if (!Holds(condition)) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Holds(AnimatorController.CompiledCondition condition)
    {
        var value = _values[condition.Parameter];
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            _ => false,
        };
    }

    private static void Enter(ref LayerRuntime layer, int state, float fade)
    {
        layer.PreviousState = layer.State;
        layer.PreviousTime = layer.Time;
        layer.State = state;
        layer.Time = 0f;
        layer.Entered = true;
        layer.FadeDuration = fade;
        layer.FadeElapsed = 0f;
    }

    private void Advance(int index, AnimatorController.CompiledLayer compiled, float deltaTime)
    {
        ref var layer = ref _layers[index];
        var states = compiled.States;
        var state = states[layer.State];
        var clip = state.Clip;
        var from = layer.Time;
        var to = from + deltaTime * SpeedOf(compiled, layer.State);
        var includeStart = layer.Entered;
        layer.Entered = false;
        if (!clip.IsLooping && to > clip.Length) to = clip.Length;
        layer.Time = to;
        layer.FadeElapsed += deltaTime;
        if (layer.FadeElapsed < layer.FadeDuration)
        {
            var previous = states[layer.PreviousState];
            var previousTime = layer.PreviousTime + deltaTime * SpeedOf(compiled, layer.PreviousState);
            layer.PreviousTime = previous.Clip.IsLooping ? previousTime : Math.Min(previousTime, previous.Clip.Length);
        }
        if (index == 0 || layer.Weight > 0f) RaiseEvents(clip, from, to, includeStart);
    }

    private float SpeedOf(AnimatorController.CompiledLayer compiled, int state)
    {
        var speed = compiled.States[state].Speed * Speed;
        var parameter = compiled.SpeedParameters[state];
        return parameter < 0 ? speed : speed * _values[parameter];
    }

    // Events between the two times, the start included on the first step of a state; a looping clip raises them
    // again on every pass, each pass at most once per frame step.
    private void RaiseEvents(AnimationClip clip, float from, float to, bool includeStart)
    {
        var events = clip.Events;
        if (events.Length == 0 || to < from) return;
        var length = clip.Length;
        var firstPass = clip.IsLooping ? MathF.Floor(from / length) : 0f;
        var lastPass = clip.IsLooping ? MathF.Floor(to / length) : 0f;
        for (var pass = firstPass; pass <= lastPass; pass++)
        {
            var offset = pass * length;
            for (var i = 0; i < events.Length; i++)
            {
                var at = offset + events[i].Time;
                var after = includeStart ? at >= from : at > from;
                if (after && at <= to) Dispatch(clip, events[i].FunctionName);
            }
        }
    }

    private void Dispatch(AnimationClip clip, string functionName)
    {
        FindHandlersIfStale();
        if (!_eventHandlers.TryGetValue(functionName, out var handlers) || handlers.Length == 0)
            throw new InvalidOperationException($"Clip '{clip.Name}' of {this} calls '{functionName}', but no component on '{EventReceiver.Name}' has such a method without parameters.");
        foreach (var handler in handlers) handler();
    }

    /// <summary>
    /// Finds the handlers of every event of the controller at once, whenever the receiver or its components changed,
    /// so an event fired for the first time in the middle of play finds its table ready and allocates nothing.
    /// </summary>
    private void FindHandlersIfStale()
    {
        var receiver = EventReceiver;
        if (receiver == _handlersReceiver && receiver.Components.Count == _handlersComponentCount) return;
        _eventHandlers.Clear();
        _handlersReceiver = receiver;
        _handlersComponentCount = receiver.Components.Count;
        if (_controller is null) return;
        foreach (var name in _controller.EventNames) _eventHandlers[name] = FindHandlers(receiver, name);
    }

    private static Action[] FindHandlers(GameObject receiver, string functionName)
    {
        var found = new List<Action>();
        foreach (var component in receiver.Components)
        {
            var method = HandlerMethod(component.GetType(), functionName);
            if (method is not null) found.Add(method.CreateDelegate<Action>(component));
        }
        return [.. found];
    }

    /// <summary>The parameterless method of the name on the type, looked up once per type and name for every world.</summary>
    private static MethodInfo? HandlerMethod(Type type, string functionName) =>
        HandlerMethods.GetOrAdd((type, functionName), static key =>
        {
            var method = key.Type.GetMethod(key.Name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
            return method is not null && method.ReturnType == typeof(void) ? method : null;
        });

    private static readonly ConcurrentDictionary<(Type Type, string Name), MethodInfo?> HandlerMethods = new();

    private AnimatorStateInfo Info(int layerIndex, int state, float time)
    {
        var definition = _controller!.Layers[layerIndex].States[state];
        return new AnimatorStateInfo(definition.Name, state, time, time / definition.Clip.Length, definition.Clip.IsLooping);
    }

    private int Index(string name, AnimatorParameterType type)
    {
        var controller = _controller ?? throw new InvalidOperationException($"{this} has no controller, so it has no parameter '{name}'.");
        var index = controller.ParameterIndex(name);
        if (index < 0) throw new ArgumentException($"The controller of {this} has no parameter '{name}'.", nameof(name));
        if (controller.ParameterTypes[index] != type) throw new ArgumentException($"Parameter '{name}' of {this} is a {controller.ParameterTypes[index]}, not a {type}.", nameof(name));
        return index;
    }

    private void CheckLayer(int layerIndex)
    {
        if ((uint)layerIndex >= (uint)_layers.Length)
            throw new ArgumentOutOfRangeException(nameof(layerIndex), layerIndex, $"{this} has {_layers.Length} layers.");
    }

    private struct LayerRuntime
    {
        public int State;
        public float Time;
        public int PreviousState;
        public float PreviousTime;
        public float FadeElapsed;
        public float FadeDuration;
        public float Weight;
        public bool Entered;
    }
}

/// <summary>
/// A layer's state at a moment: its name and index, seconds played, and those seconds over the clip's length
/// (NormalizedTime: 0 at the start, 1 at the end of the first play; a looping clip goes on past 1).
/// </summary>
public readonly record struct AnimatorStateInfo(string Name, int Index, float Time, float NormalizedTime, bool IsLooping)
{
    /// <summary>Where within one play the state stands, 0..1.</summary>
    public float Phase => IsLooping ? NormalizedTime - MathF.Floor(NormalizedTime) : Math.Min(NormalizedTime, 1f);

    public bool IsName(string name) => string.Equals(Name, name, StringComparison.Ordinal);
}
