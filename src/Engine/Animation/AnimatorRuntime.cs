namespace PlayIsles.Engine.Animation;

/// <summary>
/// One animator's live state machine, built from its controller: parameter values, each layer's
/// current state and time, the behaviours made for it. Names are resolved to indices once, so the
/// per-frame work looks nothing up.
/// </summary>
internal sealed class AnimatorRuntime
{
    private const int MaxLoopsPerStep = 64;

    private readonly Animator animator;
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    private readonly Parameter[] parameters;
    private readonly Layer[] layers;
    private readonly List<Component> eventTargets = [];

    public AnimatorRuntime(Animator animator, AnimatorController controller)
    {
        this.animator = animator;
        Controller = controller;
        var parameterList = new List<Parameter>();
        foreach (AnimatorParameter? source in controller.parameters)
        {
            if (source is null || string.IsNullOrEmpty(source.name))
            {
                continue;
            }

            if (!parameterIndex.TryAdd(source.name, parameterList.Count))
            {
                Warn($"parameter '{source.name}' is declared twice; the first is used");
                continue;
            }

            parameterList.Add(new Parameter
            {
                Name = source.name,
                Type = source.type,
                Flag = source.type == AnimatorParameterType.Bool && source.defaultBool,
                Number = source.defaultFloat,
                Integer = source.defaultInt,
            });
        }

        parameters = [.. parameterList];
        layers = new Layer[controller.layers.Count];
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i] = BuildLayer(controller.layers[i] ?? new AnimatorLayer(), i);
        }
    }

    public AnimatorController Controller { get; }

    public bool StatesEntered { get; private set; }

    public int LayerCount => layers.Length;

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    public string LayerName(int layer) => IsLayer(layer) ? layers[layer].Name : string.Empty;

    public int LayerIndex(string name)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            if (string.Equals(layers[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public bool HasState(string stateName, int layer) => IsLayer(layer) && layers[layer].StateIndex.ContainsKey(stateName);

    public void EnterDefaultStates()
    {
        StatesEntered = true;
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i].Current = -1;
            if (layers[i].DefaultState >= 0)
            {
                Enter(i, layers[i].DefaultState, 0f);
            }
        }
    }

    /// <summary>Leaves every current state (their behaviours hear it); the next start enters the default states again.</summary>
    public void ExitStates()
    {
        if (!StatesEntered)
        {
            return;
        }

        StatesEntered = false;
        for (int i = 0; i < layers.Length; i++)
        {
            Layer layer = layers[i];
            int current = layer.Current;
            if (current < 0)
            {
                continue;
            }

            layer.EnterCount++;
            NotifyExit(layer.States[current], Info(i), i);
            layer.Current = -1;
        }
    }

    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (!CheckLayer(layer, "Play"))
        {
            return;
        }

        if (!layers[layer].StateIndex.TryGetValue(stateName, out int index))
        {
            Warn($"has no state '{stateName}' in layer {layer}; Play changed nothing");
            return;
        }

        Enter(layer, index, normalizedTime);
    }

    public AnimatorStateInfo Info(int layer)
    {
        if (!IsLayer(layer) || layers[layer].Current < 0)
        {
            return default;
        }

        Layer l = layers[layer];
        AnimatorState state = l.States[l.Current].Source;
        return new AnimatorStateInfo(state.name, state.clip, NormalizedTime(l), state.length, state.loop, state.speed);
    }

    public bool IsInState(string stateName, int layer) =>
        IsLayer(layer) && layers[layer].Current >= 0
        && string.Equals(layers[layer].States[layers[layer].Current].Source.name, stateName, StringComparison.Ordinal);

    public float GetLayerWeight(int layer) => CheckLayer(layer, "GetLayerWeight") ? layers[layer].Weight : 0f;

    public void SetLayerWeight(int layer, float weight)
    {
        if (CheckLayer(layer, "SetLayerWeight"))
        {
            layers[layer].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public bool AddBehaviour(string stateName, int layer, StateBehaviour behaviour)
    {
        if (!CheckLayer(layer, "AddBehaviour"))
        {
            return false;
        }

        if (!layers[layer].StateIndex.TryGetValue(stateName, out int index))
        {
            Warn($"has no state '{stateName}' in layer {layer} to add {behaviour.GetType().Name} to");
            return false;
        }

        layers[layer].States[index].Behaviours.Add(behaviour);
        return true;
    }

    public T? FindBehaviour<T>()
        where T : StateBehaviour
    {
        foreach (Layer layer in layers)
        {
            foreach (State state in layer.States)
            {
                foreach (StateBehaviour behaviour in state.Behaviours)
                {
                    if (behaviour is T match)
                    {
                        return match;
                    }
                }
            }
        }

        return null;
    }

    public void SetTrigger(string name, bool value)
    {
        if (TryParameter(name, AnimatorParameterType.Trigger, value ? "SetTrigger" : "ResetTrigger", out int index))
        {
            parameters[index].Flag = value;
        }
    }

    public bool GetTrigger(string name) => TryParameter(name, AnimatorParameterType.Trigger, "GetTrigger", out int index) && parameters[index].Flag;

    public void SetBool(string name, bool value)
    {
        if (TryParameter(name, AnimatorParameterType.Bool, "SetBool", out int index))
        {
            parameters[index].Flag = value;
        }
    }

    public bool GetBool(string name) => TryParameter(name, AnimatorParameterType.Bool, "GetBool", out int index) && parameters[index].Flag;

    public void SetFloat(string name, float value)
    {
        if (TryParameter(name, AnimatorParameterType.Float, "SetFloat", out int index))
        {
            parameters[index].Number = value;
        }
    }

    public float GetFloat(string name) => TryParameter(name, AnimatorParameterType.Float, "GetFloat", out int index) ? parameters[index].Number : 0f;

    public void SetInteger(string name, int value)
    {
        if (TryParameter(name, AnimatorParameterType.Int, "SetInteger", out int index))
        {
            parameters[index].Integer = value;
        }
    }

    public int GetInteger(string name) => TryParameter(name, AnimatorParameterType.Int, "GetInteger", out int index) ? parameters[index].Integer : 0;

    /// <summary>Moves every layer on by <paramref name="seconds"/> of animator time: clip time, events, then at most one transition.</summary>
    public void Advance(float seconds)
    {
        if (!StatesEntered)
        {
            return;
        }

        for (int i = 0; i < layers.Length; i++)
        {
            Layer layer = layers[i];
            if (layer.Current < 0)
            {
                continue;
            }

            int entered = layer.EnterCount;
            AdvanceTime(i, layer, MathF.Max(0f, seconds * layer.States[layer.Current].Source.speed));
            if (entered == layer.EnterCount && layer.Current >= 0 && StatesEntered)
            {
                TakeTransition(i, layer);
            }
        }
    }

    private static float NormalizedTime(Layer layer)
    {
        float length = layer.States[layer.Current].Source.length;
        return length > 0f ? layer.Loops + (layer.Time / length) : 1f;
    }

    private Layer BuildLayer(AnimatorLayer source, int layerIndex)
    {
        var layer = new Layer { Name = source.name, Weight = Math.Clamp(source.defaultWeight, 0f, 1f) };
        var states = new List<State>();
        foreach (AnimatorState? state in source.states)
        {
            if (state is null)
            {
                continue;
            }

            if (!layer.StateIndex.TryAdd(state.name, states.Count))
            {
                Warn($"layer {layerIndex} declares state '{state.name}' twice; the first is used");
                continue;
            }

            states.Add(BuildState(state));
        }

        layer.States = [.. states];
        if (layer.States.Length > 0)
        {
            layer.DefaultState = 0;
            if (!string.IsNullOrEmpty(source.defaultState) && !layer.StateIndex.TryGetValue(source.defaultState, out layer.DefaultState))
            {
                Warn($"layer {layerIndex} names default state '{source.defaultState}', which it lacks; '{layer.States[0].Source.name}' is used");
                layer.DefaultState = 0;
            }
        }

        var anyState = new List<Transition>();
        var fromState = new List<Transition>[layer.States.Length];
        foreach (AnimatorTransition? transition in source.transitions)
        {
            if (transition is null)
            {
                continue;
            }

            if (!layer.StateIndex.TryGetValue(transition.to, out int to))
            {
                Warn($"layer {layerIndex} has a transition to unknown state '{transition.to}'; it is ignored");
                continue;
            }

            Transition built = BuildTransition(transition, to);
            if (transition.IsFromAnyState)
            {
                anyState.Add(built);
            }
            else if (layer.StateIndex.TryGetValue(transition.from, out int from))
            {
                (fromState[from] ??= []).Add(built);
            }
            else
            {
                Warn($"layer {layerIndex} has a transition from unknown state '{transition.from}'; it is ignored");
            }
        }

        layer.AnyState = [.. anyState];
        for (int i = 0; i < layer.States.Length; i++)
        {
            layer.States[i].Transitions = fromState[i] is { } list ? [.. list] : [];
        }

        return layer;
    }

    private State BuildState(AnimatorState source)
    {
        var events = new List<AnimationEvent>();
        foreach (AnimationEvent? e in source.events)
        {
            if (e is not null && !string.IsNullOrEmpty(e.function))
            {
                events.Add(e);
            }
        }

        var state = new State { Source = source, Events = [.. events.OrderBy(static e => e.time)] };
        foreach (string typeName in source.behaviours)
        {
            if (CreateBehaviour(typeName) is { } behaviour)
            {
                state.Behaviours.Add(behaviour);
            }
        }

        return state;
    }

    private StateBehaviour? CreateBehaviour(string typeName)
    {
        Type? type = StateBehaviourTypes.Resolve(typeName, out string? error);
        if (type is null)
        {
            Warn($"cannot make behaviour '{typeName}': {error}");
            return null;
        }

        try
        {
            return (StateBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            Warn($"cannot make behaviour '{typeName}': it has no parameterless constructor");
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            animator.World.Log.Exception(ex.InnerException ?? ex, $"constructor of state behaviour {typeName}");
        }

        return null;
    }

    private Transition BuildTransition(AnimatorTransition source, int to)
    {
        var conditions = new Condition[source.conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            AnimatorCondition? condition = source.conditions[i];
            int parameter = -1;
            if (condition is not null && !parameterIndex.TryGetValue(condition.parameter, out parameter))
            {
                Warn($"a transition to '{source.to}' tests unknown parameter '{condition.parameter}'; it never holds");
                parameter = -1;
            }

            conditions[i] = new Condition(parameter, condition?.mode ?? AnimatorConditionMode.If, condition?.threshold ?? 0f);
        }

        return new Transition(to, source.hasExitTime, source.exitTime, conditions);
    }

    private void Enter(int layerIndex, int stateIndex, float normalizedTime)
    {
        Layer layer = layers[layerIndex];
        if (layer.Current >= 0)
        {
            int leaving = ++layer.EnterCount;
            NotifyExit(layer.States[layer.Current], Info(layerIndex), layerIndex);
            if (leaving != layer.EnterCount)
            {
                // An exit callback moved the layer elsewhere; that move wins.
                return;
            }
        }

        State state = layer.States[stateIndex];
        float length = state.Source.length;
        float start = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        layer.Current = stateIndex;
        if (state.Source.loop && length > 0f)
        {
            layer.Loops = MathF.Floor(start);
            layer.Time = (start - layer.Loops) * length;
        }
        else
        {
            layer.Loops = 0f;
            layer.Time = MathF.Min(start, 1f) * MathF.Max(0f, length);
        }

        layer.IncludeStart = true;
        int entering = ++layer.EnterCount;
        AnimatorStateInfo info = Info(layerIndex);
        foreach (StateBehaviour behaviour in state.Behaviours)
        {
            if (entering != layer.EnterCount)
            {
                return;
            }

            try
            {
                behaviour.OnStateEnter(animator, info, layerIndex);
            }
#pragma warning disable CA1031 // a failing behaviour must not stop the animator
            catch (Exception ex)
#pragma warning restore CA1031
            {
                animator.World.Log.Exception(ex, $"OnStateEnter of {behaviour.GetType().Name} in state '{state.Source.name}' on '{animator.Name}'");
            }
        }
    }

    private void NotifyExit(State state, AnimatorStateInfo info, int layerIndex)
    {
        foreach (StateBehaviour behaviour in state.Behaviours)
        {
            try
            {
                behaviour.OnStateExit(animator, info, layerIndex);
            }
#pragma warning disable CA1031 // a failing behaviour must not stop the animator
            catch (Exception ex)
#pragma warning restore CA1031
            {
                animator.World.Log.Exception(ex, $"OnStateExit of {behaviour.GetType().Name} in state '{state.Source.name}' on '{animator.Name}'");
            }
        }
    }

    private void AdvanceTime(int layerIndex, Layer layer, float seconds)
    {
        State state = layer.States[layer.Current];
        float length = state.Source.length;
        bool inclusive = layer.IncludeStart;
        layer.IncludeStart = false;
        int entered = layer.EnterCount;
        if (!state.Source.loop || length <= 0f)
        {
            float from = layer.Time;
            float to = MathF.Min(from + seconds, MathF.Max(0f, length));
            layer.Time = to;
            FireEvents(state, from, to, 0f, inclusive, layerIndex, entered);
            return;
        }

        float start = layer.Time;
        float remaining = seconds;
        for (int loop = 0; loop < MaxLoopsPerStep; loop++)
        {
            float end = start + remaining;
            if (end < length)
            {
                layer.Time = end;
                FireEvents(state, start, end, length, inclusive, layerIndex, entered);
                return;
            }

            layer.Time = 0f;
            layer.Loops++;
            if (!FireEvents(state, start, length, length, inclusive, layerIndex, entered))
            {
                return;
            }

            remaining = end - length;
            start = 0f;
            inclusive = true;
        }

        // A step spanning more loops than that skips their events.
        layer.Time = remaining % length;
    }

    /// <summary>Fires the events in (from, to], or [from, to] when inclusive; false once an event moved the layer to another state.</summary>
    private bool FireEvents(State state, float from, float to, float clampTo, bool inclusive, int layerIndex, int entered)
    {
        Layer layer = layers[layerIndex];
        foreach (AnimationEvent e in state.Events)
        {
            float t = clampTo > 0f ? MathF.Min(MathF.Max(e.time, 0f), clampTo) : MathF.Max(e.time, 0f);
            if (t > to)
            {
                break;
            }

            if (t < from || (t == from && !inclusive))
            {
                continue;
            }

            Fire(e, state);
            if (entered != layer.EnterCount || !StatesEntered)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimationEvent e, State state)
    {
        SceneNode node = animator.Node;
        eventTargets.Clear();
        eventTargets.AddRange(node.ComponentList);
        bool received = false;
        foreach (Component component in eventTargets)
        {
            if (!component.IsActiveAndEnabled || component.IsDestroyPending)
            {
                continue;
            }

            Action<Component, AnimationEvent>? call = AnimationEventInvoker.Get(component.GetType(), e.function);
            if (call is null)
            {
                continue;
            }

            received = true;
            try
            {
                call(component, e);
            }
#pragma warning disable CA1031 // a failing receiver must not stop the animator
            catch (Exception ex)
#pragma warning restore CA1031
            {
                animator.World.Log.Exception(ex, $"animation event {e.function} on {component}");
            }
        }

        eventTargets.Clear();
        if (!received)
        {
            Warn($"event '{e.function}' of state '{state.Source.name}' has no receiver");
        }
    }

    private void TakeTransition(int layerIndex, Layer layer)
    {
        State state = layer.States[layer.Current];
        foreach (Transition transition in layer.AnyState)
        {
            if (transition.To != layer.Current && Holds(transition, layer))
            {
                Take(transition, layerIndex);
                return;
            }
        }

        foreach (Transition transition in state.Transitions)
        {
            if (Holds(transition, layer))
            {
                Take(transition, layerIndex);
                return;
            }
        }
    }

    private bool Holds(Transition transition, Layer layer)
    {
        if (transition.HasExitTime && NormalizedTime(layer) < transition.ExitTime)
        {
            return false;
        }

        foreach (Condition condition in transition.Conditions)
        {
            if (!Holds(condition))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(Condition condition)
    {
        if (condition.Parameter < 0)
        {
            return false;
        }

        ref Parameter p = ref parameters[condition.Parameter];
        float value = p.Type switch
        {
            AnimatorParameterType.Float => p.Number,
            AnimatorParameterType.Int => p.Integer,
            _ => p.Flag ? 1f : 0f,
        };
        return condition.Mode switch
        {
            AnimatorConditionMode.If => value != 0f,
            AnimatorConditionMode.IfNot => value == 0f,
            AnimatorConditionMode.Greater => value > condition.Threshold,
            AnimatorConditionMode.Less => value < condition.Threshold,
            AnimatorConditionMode.Equal => value == condition.Threshold,
            AnimatorConditionMode.NotEqual => value != condition.Threshold,
            _ => false,
        };
    }

    private void Take(Transition transition, int layerIndex)
    {
        foreach (Condition condition in transition.Conditions)
        {
            if (condition.Parameter >= 0 && parameters[condition.Parameter].Type == AnimatorParameterType.Trigger)
            {
                parameters[condition.Parameter].Flag = false;
            }
        }

        Enter(layerIndex, transition.To, 0f);
    }

    private bool TryParameter(string name, AnimatorParameterType type, string operation, out int index)
    {
        if (name is null || !parameterIndex.TryGetValue(name, out index))
        {
            Warn($"has no parameter '{name}'; {operation} ignored");
            index = -1;
            return false;
        }

        if (parameters[index].Type != type)
        {
            Warn($"parameter '{name}' is a {parameters[index].Type}, not a {type}; {operation} ignored");
            return false;
        }

        return true;
    }

    private bool IsLayer(int layer) => (uint)layer < (uint)layers.Length;

    private bool CheckLayer(int layer, string operation)
    {
        if (IsLayer(layer))
        {
            return true;
        }

        Warn($"has no layer {layer}; {operation} ignored");
        return false;
    }

    private void Warn(string message) => animator.World.Log.Warning($"Animator on '{animator.Name}' ({Controller.Name}): {message}.");

    private struct Parameter
    {
        public string Name;
        public AnimatorParameterType Type;
        public bool Flag;
        public float Number;
        public int Integer;
    }

    private readonly record struct Condition(int Parameter, AnimatorConditionMode Mode, float Threshold);

    private sealed record Transition(int To, bool HasExitTime, float ExitTime, Condition[] Conditions);

    private sealed class State
    {
        public required AnimatorState Source { get; init; }

        public required AnimationEvent[] Events { get; init; }

        public List<StateBehaviour> Behaviours { get; } = [];

        public Transition[] Transitions { get; set; } = [];
    }

    private sealed class Layer
    {
        public int DefaultState = -1;

        public string Name { get; init; } = string.Empty;

        public Dictionary<string, int> StateIndex { get; } = new(StringComparer.Ordinal);

        public State[] States { get; set; } = [];

        public Transition[] AnyState { get; set; } = [];

        public float Weight { get; set; }

        public int Current { get; set; } = -1;

        /// <summary>Seconds into the current loop of the state's clip.</summary>
        public float Time { get; set; }

        /// <summary>Loops of the state's clip completed (a whole number held as a float for the normalised time).</summary>
        public float Loops { get; set; }

        /// <summary>Whether events exactly at the current time still fire: true from entering a state until its first step.</summary>
        public bool IncludeStart { get; set; }

        /// <summary>Counts state changes, so callbacks that change state cut short the work of the change they interrupted.</summary>
        public int EnterCount { get; set; }
    }
}
