namespace PlayIsles.Engine.Animation;

/// <summary>
/// Runs an <see cref="AnimatorController"/> on its node: parameters, one current state per layer,
/// transitions, animation events and state behaviours, advanced in the frame's update by the frame
/// time times <see cref="Speed"/>. The default states are entered as the animator becomes active
/// (or by a <see cref="Play"/> before that), so the current state and its clip length read correctly
/// straight after activation or <see cref="Play"/>. Disabling leaves the states (behaviours hear
/// it) and a disabled animator reads as in no state; enabling again starts from the default states
/// with the parameters kept. Misuse (an unknown state, parameter or layer) logs a warning and
/// changes nothing.
/// </summary>
public sealed class Animator : Component
{
    [Serialized]
    private AnimatorController? controller;

    [Serialized]
    private float speed = 1f;

    [Serialized]
    private AnimatorCullingMode cullingMode;

    private AnimatorRuntime? runtime;
    private AnimatorCulling? culling;
    private List<(string State, int Layer, StateBehaviour Behaviour)>? addedBehaviours;

    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }

            runtime?.ExitStates();
            runtime = null;
            controller = value;
            if (IsActiveAndEnabled)
            {
                EnsureStarted();
            }
        }
    }

    /// <summary>Multiplies the frame time for every layer; negative speeds count as zero.</summary>
    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    /// <summary>Whether the pose is written, and the states go on, while nothing the animator animates is in view.</summary>
    public AnimatorCullingMode CullingMode
    {
        get => cullingMode;
        set => cullingMode = value;
    }

    public int LayerCount => Runtime?.LayerCount ?? 0;

    /// <summary>Enters <paramref name="stateName"/> of <paramref name="layer"/> at once, at a normalised time.</summary>
    public void Play(string stateName, int layer = 0, float normalizedTime = 0f)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        if (Require("Play") is { } r)
        {
            EnsureStarted();
            r.Play(stateName, layer, normalizedTime);
        }
    }

    public void SetTrigger(string name) => Require("SetTrigger")?.SetTrigger(name, true);

    public void ResetTrigger(string name) => Require("ResetTrigger")?.SetTrigger(name, false);

    /// <summary>Whether a trigger is set and waiting for a transition to use it.</summary>
    public bool GetTrigger(string name) => Require("GetTrigger")?.GetTrigger(name) ?? false;

    public void SetBool(string name, bool value) => Require("SetBool")?.SetBool(name, value);

    public bool GetBool(string name) => Require("GetBool")?.GetBool(name) ?? false;

    public void SetFloat(string name, float value) => Require("SetFloat")?.SetFloat(name, value);

    public float GetFloat(string name) => Require("GetFloat")?.GetFloat(name) ?? 0f;

    public void SetInteger(string name, int value) => Require("SetInteger")?.SetInteger(name, value);

    public int GetInteger(string name) => Require("GetInteger")?.GetInteger(name) ?? 0;

    public bool HasParameter(string name) => Runtime?.HasParameter(name) ?? false;

    public void SetLayerWeight(int layer, float weight) => Require("SetLayerWeight")?.SetLayerWeight(layer, weight);

    public float GetLayerWeight(int layer) => Require("GetLayerWeight")?.GetLayerWeight(layer) ?? 0f;

    /// <summary>The index of the layer named so, or -1.</summary>
    public int GetLayerIndex(string layerName) => Runtime?.LayerIndex(layerName) ?? -1;

    public string GetLayerName(int layer) => Runtime?.LayerName(layer) ?? string.Empty;

    public bool HasState(string stateName, int layer = 0) => Runtime?.HasState(stateName, layer) ?? false;

    /// <summary>The layer's current state; empty when there is no controller or the layer has no state.</summary>
    public AnimatorStateInfo GetCurrentState(int layer = 0) => Runtime?.Info(layer) ?? default;

    /// <summary>The length in seconds of the clip of the layer's current state.</summary>
    public float GetCurrentClipLength(int layer = 0) => GetCurrentState(layer).Length;

    public bool IsInState(string stateName, int layer = 0) => Runtime?.IsInState(stateName, layer) ?? false;

    /// <summary>Adds a behaviour to a state of this animator (not to the shared controller); false when the state is unknown.</summary>
    public bool AddBehaviour(string stateName, StateBehaviour behaviour, int layer = 0)
    {
        ArgumentNullException.ThrowIfNull(stateName);
        ArgumentNullException.ThrowIfNull(behaviour);
        AnimatorRuntime? r = Require("AddBehaviour");
        if (r is null || !r.AddBehaviour(stateName, layer, behaviour))
        {
            return false;
        }

        (addedBehaviours ??= []).Add((stateName, layer, behaviour));
        return true;
    }

    public T AddBehaviour<T>(string stateName, int layer = 0)
        where T : StateBehaviour, new()
    {
        var behaviour = new T();
        AddBehaviour(stateName, behaviour, layer);
        return behaviour;
    }

    /// <summary>The first behaviour of that type in any state of this animator.</summary>
    public T? GetBehaviour<T>()
        where T : StateBehaviour => Runtime?.FindBehaviour<T>();

    /// <summary>
    /// Finds the nodes, renderers and fields the clips drive again at the next sample, taking their
    /// values then as the rest pose: for when the animated nodes were replaced or added after the
    /// animator first sampled. A path still missing is logged again.
    /// </summary>
    public void Rebind()
    {
        runtime?.Rebind();
        culling?.Invalidate();
    }

    /// <summary>Whether this frame's pose is to be written: always, unless culled offscreen and out of view.</summary>
    internal bool WantsPose => cullingMode == AnimatorCullingMode.AlwaysAnimate || InView;

    private bool InView => (culling ??= new AnimatorCulling()).IsInView(Node);

    /// <summary>Moves the animator on by <paramref name="seconds"/> (before <see cref="Speed"/>); the frame's update calls it with the frame time.</summary>
    public void Advance(float seconds) => Runtime?.Advance(seconds * MathF.Max(0f, speed));

    protected internal override void OnEnable() => EnsureStarted();

    protected internal override void OnDisable() => runtime?.ExitStates();

    protected internal override void OnUpdate()
    {
        if (cullingMode == AnimatorCullingMode.CullCompletely && !InView)
        {
            return;
        }

        Advance(World.Clock.Delta);
    }

    /// <summary>The runtime, built on first use (its states are entered on enable or by Play); none without a controller.</summary>
    private AnimatorRuntime? Runtime
    {
        get
        {
            if (runtime is null && controller != null && !IsDestroyed)
            {
                runtime = new AnimatorRuntime(this, controller);
                if (addedBehaviours is not null)
                {
                    foreach ((string state, int layer, StateBehaviour behaviour) in addedBehaviours)
                    {
                        runtime.AddBehaviour(state, layer, behaviour);
                    }
                }
            }

            return runtime;
        }
    }

    private AnimatorRuntime? Require(string operation)
    {
        AnimatorRuntime? r = Runtime;
        if (r is null)
        {
            World.Log.Warning($"Animator on '{Name}' has no controller; {operation} ignored.");
        }

        return r;
    }

    private void EnsureStarted()
    {
        if (Runtime is { StatesEntered: false } r)
        {
            r.EnterDefaultStates();
        }
    }
}
