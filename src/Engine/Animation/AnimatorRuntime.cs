using PlayIsles.Engine.Maths;
using static PlayIsles.Engine.Animation.AnimatorGraph;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// One animator's live state over its controller's shared <see cref="AnimatorGraph"/>: parameter
/// values, each layer's current state and time (and the state it is fading from), the behaviours
/// made for this animator and, when the states play clips, the pose they drive. The per-frame walk
/// reads the shared graph and small arrays of its own, and looks nothing up.
/// </summary>
internal sealed class AnimatorRuntime
{
    private const int MaxLoopsPerStep = 64;

    private readonly Animator animator;
    private readonly AnimatorGraph graph;
    private readonly ParameterValue[] parameters;
    private readonly LayerState[] layers;
    private readonly List<StateBehaviour>?[][] behaviours;
    private readonly List<Component> eventTargets = [];
    private AnimatorPose? pose;

    public AnimatorRuntime(Animator animator, AnimatorController controller)
    {
        this.animator = animator;
        Controller = controller;
        graph = AnimatorGraph.For(controller);
        parameters = new ParameterValue[graph.Parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            ParameterInfo info = graph.Parameters[i];
            parameters[i] = new ParameterValue { Flag = info.DefaultFlag, Number = info.DefaultNumber, Integer = info.DefaultInteger };
        }

        layers = new LayerState[graph.Layers.Length];
        behaviours = new List<StateBehaviour>?[graph.Layers.Length][];
        for (int i = 0; i < layers.Length; i++)
        {
            LayerInfo layer = graph.Layers[i];
            layers[i] = new LayerState { Current = -1, From = -1, Weight = layer.DefaultWeight };
            behaviours[i] = new List<StateBehaviour>?[layer.States.Length];
            for (int s = 0; s < layer.States.Length; s++)
            {
                foreach (Type type in layer.States[s].BehaviourTypes)
                {
                    if (CreateBehaviour(type) is { } behaviour)
                    {
                        (behaviours[i][s] ??= []).Add(behaviour);
                    }
                }
            }
        }
    }

    public AnimatorController Controller { get; }

    public bool StatesEntered { get; private set; }

    public int LayerCount => layers.Length;

    public bool HasParameter(string name) => graph.ParameterIndex.ContainsKey(name);

    public string LayerName(int layer) => IsLayer(layer) ? graph.Layers[layer].Name : string.Empty;

    public int LayerIndex(string name)
    {
        for (int i = 0; i < graph.Layers.Length; i++)
        {
            if (string.Equals(graph.Layers[i].Name, name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public bool HasState(string stateName, int layer) => IsLayer(layer) && graph.Layers[layer].StateIndex.ContainsKey(stateName);

    public void EnterDefaultStates()
    {
        StatesEntered = true;
        for (int i = 0; i < layers.Length; i++)
        {
            layers[i].Current = -1;
            if (graph.Layers[i].DefaultState >= 0)
            {
                Enter(i, graph.Layers[i].DefaultState, 0f);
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
            int current = layers[i].Current;
            if (current < 0)
            {
                continue;
            }

            layers[i].EnterCount++;
            AnimatorStateInfo info = Info(i);
            layers[i].Current = -1;
            layers[i].From = -1;
            NotifyExit(i, current, info);
        }
    }

    public void Play(string stateName, int layer, float normalizedTime)
    {
        if (!CheckLayer(layer, "Play"))
        {
            return;
        }

        if (!graph.Layers[layer].StateIndex.TryGetValue(stateName, out int index))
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

        StateInfo state = graph.Layers[layer].States[layers[layer].Current];
        return new AnimatorStateInfo(state.Name, state.ClipName, NormalizedTime(ref layers[layer], state), state.Length, state.Loop, state.Speed);
    }

    public bool IsInState(string stateName, int layer) =>
        IsLayer(layer) && layers[layer].Current >= 0
        && string.Equals(graph.Layers[layer].States[layers[layer].Current].Name, stateName, StringComparison.Ordinal);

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

        if (!graph.Layers[layer].StateIndex.TryGetValue(stateName, out int index))
        {
            Warn($"has no state '{stateName}' in layer {layer} to add {behaviour.GetType().Name} to");
            return false;
        }

        (behaviours[layer][index] ??= []).Add(behaviour);
        return true;
    }

    public T? FindBehaviour<T>()
        where T : StateBehaviour
    {
        foreach (List<StateBehaviour>?[] layer in behaviours)
        {
            foreach (List<StateBehaviour>? state in layer)
            {
                foreach (StateBehaviour behaviour in state ?? [])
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

    /// <summary>
    /// Moves every layer on by <paramref name="seconds"/> of animator time: the crossfade, clip time,
    /// events, then at most one transition; then the clips' pose is sampled at the new times.
    /// </summary>
    public void Advance(float seconds)
    {
        if (!StatesEntered)
        {
            return;
        }

        LayerInfo[] layerInfos = graph.Layers;
        for (int i = 0; i < layers.Length; i++)
        {
            int current = layers[i].Current;
            if (current < 0)
            {
                continue;
            }

            StateInfo state = layerInfos[i].States[current];
            AdvanceFade(i, layerInfos[i], seconds);
            int entered = layers[i].EnterCount;
            AdvanceTime(i, state, MathF.Max(0f, seconds * state.Speed));
            if (entered == layers[i].EnterCount && StatesEntered)
            {
                TakeTransition(i, layerInfos[i], state);
            }
        }

        if (graph.Clips.Length > 0 && StatesEntered && animator.WantsPose)
        {
            SamplePose();
        }
    }

    public void Rebind() => pose = null;

    /// <summary>Binds the clips' properties on first use, then mixes the layers' clips at their times and writes the pose.</summary>
    private void SamplePose()
    {
        pose ??= new AnimatorPose(animator, graph, Controller.Name);
        pose.Begin();
        LayerInfo[] layerInfos = graph.Layers;
        for (int i = 0; i < layers.Length; i++)
        {
            ref LayerState layer = ref layers[i];
            if (layer.Current < 0)
            {
                continue;
            }

            StateInfo[] states = layerInfos[i].States;
            int fromClip = -1;
            float fade = 1f;
            if (layer.From >= 0)
            {
                fromClip = states[layer.From].ClipIndex;
                fade = layer.FadeElapsed / layer.FadeDuration;
            }

            pose.AddLayer(layer.Weight, states[layer.Current].ClipIndex, layer.Time, fromClip, layer.FromTime, fade);
        }

        pose.Write();
    }

    /// <summary>Moves the state being faded out on, and ends the fade once its duration has passed.</summary>
    private void AdvanceFade(int layerIndex, LayerInfo layerInfo, float seconds)
    {
        ref LayerState layer = ref layers[layerIndex];
        if (layer.From < 0)
        {
            return;
        }

        layer.FadeElapsed += MathF.Max(0f, seconds);
        if (layer.FadeElapsed >= layer.FadeDuration)
        {
            layer.From = -1;
            return;
        }

        StateInfo from = layerInfo.States[layer.From];
        float time = layer.FromTime + MathF.Max(0f, seconds * from.Speed);
        layer.FromTime = from.Loop && from.Length > 0f ? Mathx.Repeat(time, from.Length) : MathF.Min(time, MathF.Max(0f, from.Length));
    }

    private static float NormalizedTime(ref LayerState layer, StateInfo state) =>
        state.Length > 0f ? layer.Loops + (layer.Time / state.Length) : 1f;

    private StateBehaviour? CreateBehaviour(Type type)
    {
        try
        {
            return (StateBehaviour)Activator.CreateInstance(type, nonPublic: true)!;
        }
        catch (MissingMethodException)
        {
            Warn($"cannot make behaviour {type.Name}: it has no parameterless constructor");
        }
        catch (System.Reflection.TargetInvocationException ex)
        {
            animator.World.Log.Exception(ex.InnerException ?? ex, $"constructor of state behaviour {type.Name}");
        }

        return null;
    }

    /// <summary>Enters a state; with a <paramref name="fadeDuration"/> above 0 the pose crossfades from <paramref name="fadeFrom"/> at <paramref name="fadeFromTime"/>.</summary>
    private void Enter(int layerIndex, int stateIndex, float normalizedTime, int fadeFrom = -1, float fadeFromTime = 0f, float fadeDuration = 0f)
    {
        ref LayerState layer = ref layers[layerIndex];
        if (layer.Current >= 0)
        {
            int leaving = ++layer.EnterCount;
            NotifyExit(layerIndex, layer.Current, Info(layerIndex));
            if (leaving != layers[layerIndex].EnterCount)
            {
                // An exit callback moved the layer elsewhere; that move wins.
                return;
            }
        }

        StateInfo state = graph.Layers[layerIndex].States[stateIndex];
        float start = float.IsFinite(normalizedTime) ? MathF.Max(0f, normalizedTime) : 0f;
        layer.Current = stateIndex;
        layer.From = fadeDuration > 0f ? fadeFrom : -1;
        layer.FromTime = fadeFromTime;
        layer.FadeElapsed = 0f;
        layer.FadeDuration = fadeDuration;
        if (state.Loop && state.Length > 0f)
        {
            layer.Loops = MathF.Floor(start);
            layer.Time = (start - layer.Loops) * state.Length;
        }
        else
        {
            layer.Loops = 0f;
            layer.Time = MathF.Min(start, 1f) * MathF.Max(0f, state.Length);
        }

        layer.IncludeStart = true;
        int entering = ++layer.EnterCount;
        List<StateBehaviour>? list = behaviours[layerIndex][stateIndex];
        if (list is null)
        {
            return;
        }

        AnimatorStateInfo info = Info(layerIndex);
        foreach (StateBehaviour behaviour in list.ToArray())
        {
            if (entering != layers[layerIndex].EnterCount)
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
                animator.World.Log.Exception(ex, $"OnStateEnter of {behaviour.GetType().Name} in state '{state.Name}' on '{animator.Name}'");
            }
        }
    }

    private void NotifyExit(int layerIndex, int stateIndex, AnimatorStateInfo info)
    {
        List<StateBehaviour>? list = behaviours[layerIndex][stateIndex];
        if (list is null)
        {
            return;
        }

        foreach (StateBehaviour behaviour in list.ToArray())
        {
            try
            {
                behaviour.OnStateExit(animator, info, layerIndex);
            }
#pragma warning disable CA1031 // a failing behaviour must not stop the animator
            catch (Exception ex)
#pragma warning restore CA1031
            {
                animator.World.Log.Exception(ex, $"OnStateExit of {behaviour.GetType().Name} in state '{info.Name}' on '{animator.Name}'");
            }
        }
    }

    private void AdvanceTime(int layerIndex, StateInfo state, float seconds)
    {
        ref LayerState layer = ref layers[layerIndex];
        float length = state.Length;
        bool inclusive = layer.IncludeStart;
        layer.IncludeStart = false;
        int entered = layer.EnterCount;
        if (!state.Loop || length <= 0f)
        {
            float from = layer.Time;
            float to = MathF.Min(from + seconds, MathF.Max(0f, length));
            layer.Time = to;
            if (state.Events.Length > 0)
            {
                FireEvents(state, from, to, 0f, inclusive, layerIndex, entered);
            }

            return;
        }

        float start = layer.Time;
        float remaining = seconds;
        for (int loop = 0; loop < MaxLoopsPerStep; loop++)
        {
            float end = start + remaining;
            if (end < length)
            {
                layers[layerIndex].Time = end;
                if (state.Events.Length > 0)
                {
                    FireEvents(state, start, end, length, inclusive, layerIndex, entered);
                }

                return;
            }

            layers[layerIndex].Time = 0f;
            layers[layerIndex].Loops++;
            if (state.Events.Length > 0 && !FireEvents(state, start, length, length, inclusive, layerIndex, entered))
            {
                return;
            }

            remaining = end - length;
            start = 0f;
            inclusive = true;
        }

        // A step spanning more loops than that skips their events.
        layers[layerIndex].Time = remaining % length;
    }

    /// <summary>Fires the events in (from, to], or [from, to] when inclusive; false once an event moved the layer to another state.</summary>
    private bool FireEvents(StateInfo state, float from, float to, float clampTo, bool inclusive, int layerIndex, int entered)
    {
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
            if (entered != layers[layerIndex].EnterCount || !StatesEntered)
            {
                return false;
            }
        }

        return true;
    }

    private void Fire(AnimationEvent e, StateInfo state)
    {
        SceneNode node = animator.Node;
        eventTargets.Clear();
        eventTargets.AddRange(node.ComponentList);
        bool received = false;
        foreach (Component component in eventTargets)
        {
            if (!component.IsLive)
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
            Warn($"event '{e.function}' of state '{state.Name}' has no receiver");
        }
    }

    private void TakeTransition(int layerIndex, LayerInfo layer, StateInfo state)
    {
        int current = layers[layerIndex].Current;
        foreach (TransitionInfo transition in layer.AnyState)
        {
            if (transition.To != current && Holds(transition, layerIndex, state))
            {
                Take(transition, layerIndex);
                return;
            }
        }

        foreach (TransitionInfo transition in state.Transitions)
        {
            if (Holds(transition, layerIndex, state))
            {
                Take(transition, layerIndex);
                return;
            }
        }
    }

    private bool Holds(TransitionInfo transition, int layerIndex, StateInfo state)
    {
        if (transition.HasExitTime && NormalizedTime(ref layers[layerIndex], state) < transition.ExitTime)
        {
            return false;
        }

        foreach (ConditionInfo condition in transition.Conditions)
        {
            if (!Holds(condition))
            {
                return false;
            }
        }

        return true;
    }

    private bool Holds(ConditionInfo condition)
    {
        if (condition.Parameter < 0)
        {
            return false;
        }

        ref ParameterValue p = ref parameters[condition.Parameter];
        float value = graph.Parameters[condition.Parameter].Type switch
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

    private void Take(TransitionInfo transition, int layerIndex)
    {
        foreach (ConditionInfo condition in transition.Conditions)
        {
            if (condition.Parameter >= 0 && graph.Parameters[condition.Parameter].Type == AnimatorParameterType.Trigger)
            {
                parameters[condition.Parameter].Flag = false;
            }
        }

        Enter(layerIndex, transition.To, 0f, layers[layerIndex].Current, layers[layerIndex].Time, transition.Duration);
    }

    private bool TryParameter(string name, AnimatorParameterType type, string operation, out int index)
    {
        if (name is null || !graph.ParameterIndex.TryGetValue(name, out index))
        {
            Warn($"has no parameter '{name}'; {operation} ignored");
            index = -1;
            return false;
        }

        AnimatorParameterType actual = graph.Parameters[index].Type;
        if (actual != type)
        {
            Warn($"parameter '{name}' is a {actual}, not a {type}; {operation} ignored");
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

    private struct ParameterValue
    {
        public bool Flag;
        public float Number;
        public int Integer;
    }

    private struct LayerState
    {
        public int Current;

        /// <summary>Seconds into the current loop of the state's clip.</summary>
        public float Time;

        /// <summary>Loops of the state's clip completed (a whole number held as a float for the normalised time).</summary>
        public float Loops;

        public float Weight;

        /// <summary>The state whose clip is fading out into the current one's, or -1.</summary>
        public int From;

        /// <summary>Seconds into the loop of the state fading out.</summary>
        public float FromTime;

        public float FadeElapsed;

        public float FadeDuration;

        /// <summary>Whether events exactly at the current time still fire: true from entering a state until its first step.</summary>
        public bool IncludeStart;

        /// <summary>Counts state changes, so callbacks that change state cut short the work of the change they interrupted.</summary>
        public int EnterCount;
    }
}
