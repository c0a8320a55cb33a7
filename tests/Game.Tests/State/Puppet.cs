using Core.Entities;
using Core.StateManagement;
using PlayIsles.Engine;

namespace PlayIsles.Game.Tests.State;

/// <summary>An object owning a state machine whose state names the test gives.</summary>
public sealed class Puppet : IObject, StateManagerDelegate
{
    public string[] names = [];

    public override void Init()
    {
    }

    public string[] GetStates() => names;

    public IState AddStateComponent(SceneNode stateObject)
    {
        ArgumentNullException.ThrowIfNull(stateObject);
        return stateObject.AddComponent<JournalState>();
    }
}
