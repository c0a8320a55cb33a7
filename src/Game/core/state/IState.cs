using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;

namespace Core.StateManagement
{
    /// <summary>One state of a <see cref="StateManager"/>, on the child of "States" that bears the state's name. The base does nothing.</summary>
    public class IState : Component
    {
        public virtual void OnInit(IObject? parent, bool isPlaying)
        {
        }

        public virtual void OnEnter(IState? previous, bool isPlaying)
        {
        }

        public virtual void OnExit(IState? next, bool isPlaying)
        {
        }

        public virtual void OnReset()
        {
        }

        /// <summary>A name-only record: {"name": the state node's name}.</summary>
        public virtual JsonNode ToJSON() => new JsonObject { ["name"] = Node.Name };

        public virtual void FromJSON(JsonNode? node)
        {
        }

        public virtual void OnTap()
        {
        }
    }
}
