using System.Diagnostics.CodeAnalysis;

namespace PlayIsles.Engine.Animation;

/// <summary>A state machine of its own: states, the transitions between them and the state it starts in.</summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class AnimatorLayer
{
    public string name = "";

    public float defaultWeight = 1f;

    /// <summary>The state entered first; empty means the first state.</summary>
    public string defaultState = "";

    public List<AnimatorState> states = [];

    public List<AnimatorTransition> transitions = [];

    public AnimatorState AddState(string stateName, float length = 1f, bool loop = false)
    {
        var state = new AnimatorState { name = stateName, clip = stateName, length = length, loop = loop };
        states.Add(state);
        return state;
    }

    /// <summary>A state playing <paramref name="clipAsset"/>, with its length and loop flag.</summary>
    public AnimatorState AddState(string stateName, AnimationClip clipAsset)
    {
        ArgumentNullException.ThrowIfNull(clipAsset);
        var state = new AnimatorState { name = stateName, clipAsset = clipAsset, length = clipAsset.length, loop = clipAsset.loop };
        states.Add(state);
        return state;
    }

    public AnimatorTransition AddTransition(string fromState, string toState)
    {
        var transition = new AnimatorTransition { from = fromState, to = toState };
        transitions.Add(transition);
        return transition;
    }

    public AnimatorTransition AddAnyStateTransition(string toState) => AddTransition(AnimatorTransition.AnyState, toState);
}
