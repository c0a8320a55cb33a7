using System.Globalization;
using Core.Entities;
using PlayIsles.Engine;

namespace Core.StateManagement
{
    /// <summary>
    /// A small per-object state machine: one state per name the owner gives, found on the children
    /// of the object's child "States". It enters and exits states; what a state does is its own business.
    /// </summary>
    public class StateManager : Component
    {
        public const string StatesChild = "States";

        // The game always runs its states as playing.
        private const bool IsPlaying = true;

        public string uid = string.Empty;

        [NonSerialized]
        public IState? currentState;

        [NonSerialized]
        public int currentStateIndex;

        [NonSerialized]
        public StateManagerDelegate? target;

        [NonSerialized]
        public IState?[]? IStates;

        /// <summary>Finds the owner and one state per name (none where the child or its state is missing), then lets each state initialise.</summary>
        public void Init()
        {
            target = GetComponent<StateManagerDelegate>();
            string[] names = StateNames();
            IStates = new IState?[names.Length];
            SceneNode? states = Node.FindChild(StatesChild);
            for (int i = 0; i < names.Length; i++)
            {
                SceneNode? child = states != null ? states.FindChild(names[i]) : null;
                IState? state = child != null ? child.GetComponent<IState>() : null;
                IStates[i] = state.OrNone();
            }

            IObject? parent = target as IObject;
            foreach (IState? state in IStates)
            {
                if (state != null)
                {
                    state.OnInit(parent.OrNone(), IsPlaying);
                }
            }
        }

        /// <summary>Initialises on first use; always true.</summary>
        public bool Ready()
        {
            if (!HasTarget())
            {
                Init();
            }

            return true;
        }

        public StateManagerDelegate? Target() => target;

        /// <summary>The owner's state names; none without an owner.</summary>
        public string[] StateNames() => HasTarget() ? target!.GetStates() ?? [] : [];

        /// <summary>Enters the first state of that name; an unknown name leaves none current.</summary>
        public void SetState(string name)
        {
            string[] names = StateNames();
            int index = -1;
            for (int i = 0; i < names.Length; i++)
            {
                if (string.Equals(names[i], name, StringComparison.Ordinal))
                {
                    index = i;
                    break;
                }
            }

            SetState(index);
        }

        /// <summary>Exits the current state and enters the one at <paramref name="index"/>; nothing happens when that is the current one.</summary>
        public void SetState(int index)
        {
            IState? next = GetState(index);
            if (next == currentState)
            {
                return;
            }

            IState? previous = currentState.OrNone();
            if (previous != null)
            {
                previous.OnExit(next, IsPlaying);
            }

            if (next != null)
            {
                next.OnEnter(previous, IsPlaying);
            }

            currentState = next;
            currentStateIndex = index;
        }

        /// <summary>The state at <paramref name="index"/>; none out of range or where the state is missing.</summary>
        public IState? GetState(int index)
        {
            if (IStates is null || index < 0 || index >= IStates.Length)
            {
                return null;
            }

            IState? state = IStates[index];
            return state.OrNone();
        }

        /// <summary>
        /// Goes to the entry after the one that names the current state (the last match counts;
        /// after the last entry comes the first), or to the first entry when none does.
        /// </summary>
        public int ToggleStates(int[] indices)
        {
            ArgumentNullException.ThrowIfNull(indices);
            if (indices.Length == 0)
            {
                return currentStateIndex;
            }

            int chosen = indices[0];
            for (int i = 0; i < indices.Length; i++)
            {
                if (currentStateIndex == indices[i])
                {
                    chosen = indices[(i + 1) % indices.Length];
                }
            }

            SetState(chosen);
            return chosen;
        }

        /// <summary>The set identifier, else the object's name and instance id, fixed from the first call on.</summary>
        public string UID()
        {
            if (string.IsNullOrEmpty(uid))
            {
                uid = Node.Name + Node.InstanceId.ToString(CultureInfo.InvariantCulture);
            }

            return uid;
        }

        private bool HasTarget() => target is EngineObject owner ? (owner != null) : target is not null;
    }
}
