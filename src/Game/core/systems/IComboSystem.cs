using Core.Entities;
using PlayIsles.Engine;

namespace Core.Systems
{
    /// <summary>The scene's combination table: a listed pair of objects turns into a prepared third.</summary>
    public class IComboSystem : Component
    {
        public List<IComboSetup> combinations = [];

        public void Init() => combinations ??= [];

        /// <summary>When the pair is listed (either way round), replaces both by the prepared object and returns true.</summary>
        public bool HandleCombination(IObject interactee, IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            ArgumentNullException.ThrowIfNull(interactor);
            IComboSetup? setup = Find(interactee.prefabGuid, interactor.prefabGuid);
            if (setup is null || setup.preparedObj == null)
            {
                return false;
            }

            IEntity prepared = Instantiate(setup.preparedObj);
            IObject? made = prepared.GetComponent<IObject>();
            if (made == null)
            {
                return false;
            }

            if (interactor.parent != null)
            {
                made.SetParent(interactor.parent, null);
                made.Node.LocalPosition = interactor.Node.LocalPosition;
            }
            else
            {
                InteractiveSystem? system = interactor.iSystem;
                if (system != null)
                {
                    made.Node.SetParent(system.Node, keepWorld: true);
                }

                made.Node.Position = interactor.Node.Position;
            }

            made.SetISystem();
            TrashSystem? trash = made.iSystem != null ? made.iSystem.Trash : null;
            if (trash != null)
            {
                trash.Dump(interactee);
                if (interactor is IObject receiver)
                {
                    trash.Dump(receiver);
                }
            }

            return true;
        }

        private IComboSetup? Find(string interacteeGuid, string interactorGuid)
        {
            foreach (IComboSetup setup in combinations)
            {
                if (setup is null)
                {
                    continue;
                }

                string setupInteractee = setup.interactee != null ? setup.interactee.prefabGuid : string.Empty;
                string setupInteractor = setup.interactor != null ? setup.interactor.prefabGuid : string.Empty;
                bool crossed = setupInteractor == interacteeGuid && setupInteractee == interactorGuid;
                bool straight = setupInteractor == interactorGuid && setupInteractee == interacteeGuid;
                if (crossed || straight)
                {
                    return setup;
                }
            }

            return null;
        }
    }
}
