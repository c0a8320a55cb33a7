using PlayIsles.Engine.Assets;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// A controller compiled for running: names resolved to indices, events sorted, behaviour types
/// found. Immutable and shared by every animator of the controller, so the per-frame walk of many
/// animators stays in cache; each animator keeps only its own values and positions.
/// </summary>
internal sealed class AnimatorGraph
{
    // State behaviours are made from names in data: only types registered with the world may be.
    private readonly TypeRegistry types;

    private AnimatorGraph(AnimatorController controller)
    {
        types = controller.World.Types;
        var log = new List<string>();
        var clipList = new List<CompiledClip>();
        var parameterList = new List<ParameterInfo>();
        foreach (AnimatorParameter? source in controller.parameters)
        {
            if (source is null || string.IsNullOrEmpty(source.name))
            {
                continue;
            }

            if (!ParameterIndex.TryAdd(source.name, parameterList.Count))
            {
                log.Add($"parameter '{source.name}' is declared twice; the first is used");
                continue;
            }

            parameterList.Add(new ParameterInfo(source.name, source.type, source.type == AnimatorParameterType.Bool && source.defaultBool, source.defaultFloat, source.defaultInt));
        }

        Parameters = [.. parameterList];
        Layers = new LayerInfo[controller.layers.Count];
        for (int i = 0; i < Layers.Length; i++)
        {
            Layers[i] = BuildLayer(controller.layers[i] ?? new AnimatorLayer(), i, clipList, log);
        }

        Clips = [.. clipList];
        Problems = [.. log];
    }

    public Dictionary<string, int> ParameterIndex { get; } = new(StringComparer.Ordinal);

    public ParameterInfo[] Parameters { get; }

    public LayerInfo[] Layers { get; }

    /// <summary>The distinct clips the states play; a state's <see cref="StateInfo.ClipIndex"/> points here.</summary>
    public CompiledClip[] Clips { get; }

    /// <summary>What was wrong with the controller's data (logged once, when compiled).</summary>
    public string[] Problems { get; }

    /// <summary>The controller's compiled form, reused while its data stays the same.</summary>
    public static AnimatorGraph For(AnimatorController controller)
    {
        int fingerprint = Fingerprint(controller);
        if (controller.Compiled is { } cached && controller.CompiledFingerprint == fingerprint)
        {
            return cached;
        }

        var graph = new AnimatorGraph(controller);
        foreach (string problem in graph.Problems)
        {
            controller.World.Log.Warning($"AnimatorController '{controller.Name}': {problem}.");
        }

        controller.Compiled = graph;
        controller.CompiledFingerprint = fingerprint;
        return graph;
    }

    /// <summary>A hash of everything compilation reads, so edits made in place after a compile are noticed.</summary>
    private static int Fingerprint(AnimatorController controller)
    {
        var hash = default(HashCode);
        foreach (AnimatorParameter? p in controller.parameters)
        {
            hash.Add(p?.name);
            hash.Add(p?.type);
            hash.Add(p?.defaultBool);
            hash.Add(p?.defaultFloat);
            hash.Add(p?.defaultInt);
        }

        foreach (AnimatorLayer? layer in controller.layers)
        {
            hash.Add(layer?.name);
            hash.Add(layer?.defaultWeight);
            hash.Add(layer?.defaultState);
            foreach (AnimatorState? state in layer?.states ?? [])
            {
                hash.Add(state?.name);
                hash.Add(state?.clip);
                hash.Add(state?.length);
                hash.Add(state?.loop);
                hash.Add(state?.speed);
                CompiledClip.AddEvents(ref hash, state?.events ?? []);
                if (state?.clipAsset is { } clip)
                {
                    hash.Add(clip.InstanceId);
                    hash.Add(CompiledClip.Fingerprint(clip));
                }

                foreach (string behaviour in state?.behaviours ?? [])
                {
                    hash.Add(behaviour);
                }
            }

            foreach (AnimatorTransition? t in layer?.transitions ?? [])
            {
                hash.Add(t?.from);
                hash.Add(t?.to);
                hash.Add(t?.hasExitTime);
                hash.Add(t?.exitTime);
                hash.Add(t?.duration);
                foreach (AnimatorCondition? c in t?.conditions ?? [])
                {
                    hash.Add(c?.parameter);
                    hash.Add(c?.mode);
                    hash.Add(c?.threshold);
                }
            }
        }

        return hash.ToHashCode();
    }

    private static int ClipIndex(AnimationClip? clip, List<CompiledClip> clips)
    {
        if (clip == null)
        {
            return -1;
        }

        CompiledClip compiled = CompiledClip.For(clip);
        int index = clips.IndexOf(compiled);
        if (index < 0)
        {
            index = clips.Count;
            clips.Add(compiled);
        }

        return index;
    }

    private LayerInfo BuildLayer(AnimatorLayer source, int layerIndex, List<CompiledClip> clips, List<string> log)
    {
        var stateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var states = new List<AnimatorState>();
        foreach (AnimatorState? state in source.states)
        {
            if (state is null)
            {
                continue;
            }

            if (!stateIndex.TryAdd(state.name, states.Count))
            {
                log.Add($"layer {layerIndex} declares state '{state.name}' twice; the first is used");
                continue;
            }

            states.Add(state);
        }

        int defaultState = states.Count > 0 ? 0 : -1;
        if (states.Count > 0 && !string.IsNullOrEmpty(source.defaultState) && !stateIndex.TryGetValue(source.defaultState, out defaultState))
        {
            log.Add($"layer {layerIndex} names default state '{source.defaultState}', which it lacks; '{states[0].name}' is used");
            defaultState = 0;
        }

        var anyState = new List<TransitionInfo>();
        var fromState = new List<TransitionInfo>?[states.Count];
        foreach (AnimatorTransition? transition in source.transitions)
        {
            if (transition is null)
            {
                continue;
            }

            if (!stateIndex.TryGetValue(transition.to, out int to))
            {
                log.Add($"layer {layerIndex} has a transition to unknown state '{transition.to}'; it is ignored");
                continue;
            }

            TransitionInfo compiled = BuildTransition(transition, to, log);
            if (transition.IsFromAnyState)
            {
                anyState.Add(compiled);
            }
            else if (stateIndex.TryGetValue(transition.from, out int from))
            {
                (fromState[from] ??= []).Add(compiled);
            }
            else
            {
                log.Add($"layer {layerIndex} has a transition from unknown state '{transition.from}'; it is ignored");
            }
        }

        var built = new StateInfo[states.Count];
        for (int i = 0; i < built.Length; i++)
        {
            int clip = ClipIndex(states[i].clipAsset, clips);
            built[i] = BuildState(types, states[i], fromState[i] is { } list ? [.. list] : [], clip < 0 ? null : clips[clip], clip, log);
        }

        return new LayerInfo(source.name, Math.Clamp(source.defaultWeight, 0f, 1f), defaultState, built, [.. anyState], stateIndex);
    }

    private static StateInfo BuildState(TypeRegistry types, AnimatorState source, TransitionInfo[] transitions, CompiledClip? clip, int clipIndex, List<string> log)
    {
        var events = new List<AnimationEvent>();
        foreach (AnimationEvent? e in source.events)
        {
            if (e is not null && !string.IsNullOrEmpty(e.function))
            {
                events.Add(e);
            }
        }

        events.AddRange(clip?.Events ?? []);

        var behaviours = new List<Type>();
        foreach (string typeName in source.behaviours)
        {
            if (types.ResolveKind(typeName, typeof(StateBehaviour), out string? error) is { } type)
            {
                behaviours.Add(type);
            }
            else
            {
                log.Add($"cannot make behaviour '{typeName}' of state '{source.name}': {error}");
            }
        }

        return new StateInfo(source, [.. events.OrderBy(static e => e.time)], transitions, [.. behaviours], clip, clipIndex);
    }

    private TransitionInfo BuildTransition(AnimatorTransition source, int to, List<string> log)
    {
        var conditions = new ConditionInfo[source.conditions.Count];
        for (int i = 0; i < conditions.Length; i++)
        {
            AnimatorCondition? condition = source.conditions[i];
            int parameter = -1;
            if (condition is not null && !ParameterIndex.TryGetValue(condition.parameter, out parameter))
            {
                log.Add($"a transition to '{source.to}' tests unknown parameter '{condition.parameter}'; it never holds");
                parameter = -1;
            }

            conditions[i] = new ConditionInfo(parameter, condition?.mode ?? AnimatorConditionMode.If, condition?.threshold ?? 0f);
        }

        float duration = float.IsFinite(source.duration) ? MathF.Max(0f, source.duration) : 0f;
        return new TransitionInfo(to, source.hasExitTime, source.exitTime, duration, conditions);
    }

    public sealed record ParameterInfo(string Name, AnimatorParameterType Type, bool DefaultFlag, float DefaultNumber, int DefaultInteger);

    public readonly record struct ConditionInfo(int Parameter, AnimatorConditionMode Mode, float Threshold);

    public sealed record TransitionInfo(int To, bool HasExitTime, float ExitTime, float Duration, ConditionInfo[] Conditions);

    /// <summary>A state with the numbers the per-frame walk reads copied out of its source.</summary>
    public sealed class StateInfo(AnimatorState source, AnimationEvent[] events, TransitionInfo[] transitions, Type[] behaviourTypes, CompiledClip? clip, int clipIndex)
    {
        public AnimatorState Source { get; } = source;

        public string Name { get; } = source.name;

        public string ClipName { get; } = string.IsNullOrEmpty(source.clip) && clip is not null ? clip.Name : source.clip;

        public float Length { get; } = clip?.Length ?? source.length;

        public bool Loop { get; } = clip?.Loop ?? source.loop;

        /// <summary>The clip whose curves the state drives, or none.</summary>
        public CompiledClip? Clip { get; } = clip;

        /// <summary>The clip's index in <see cref="Clips"/>, or -1.</summary>
        public int ClipIndex { get; } = clipIndex;

        public float Speed { get; } = source.speed;

        public AnimationEvent[] Events { get; } = events;

        public TransitionInfo[] Transitions { get; } = transitions;

        public Type[] BehaviourTypes { get; } = behaviourTypes;
    }

    public sealed record LayerInfo(string Name, float DefaultWeight, int DefaultState, StateInfo[] States, TransitionInfo[] AnyState, Dictionary<string, int> StateIndex);
}
