using Core.StateManagement;
using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.State;

/// <summary>An owner of a state machine that is no interactive object.</summary>
public sealed class Signpost : Component, StateManagerDelegate
{
    public string[] GetStates() => ["Up", "Down"];

    public IState AddStateComponent(SceneNode stateObject)
    {
        ArgumentNullException.ThrowIfNull(stateObject);
        return stateObject.AddComponent<JournalState>();
    }
}
