using PlayIsles.Engine;

namespace Core.StateManagement
{
    /// <summary>What the owner of a <see cref="StateManager"/> answers for: the names of its states, whose order fixes their indices.</summary>
    public interface StateManagerDelegate
    {
        string[] GetStates();

        IState AddStateComponent(SceneNode stateObject);
    }
}
