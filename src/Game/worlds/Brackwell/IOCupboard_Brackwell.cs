using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A castle cupboard: a tap opens or closes it, and its shelves (the child "Shelves") appear
    /// <see cref="IOCupboardDoor.delay"/> seconds after it opens and go 0.3 seconds after it closes.
    /// The shelves are receivers of the scene from the start, shown or not, and what stands on them is
    /// saved with the cupboard, shown or not.
    /// </summary>
    public class IOCupboard_Brackwell : IOCupboardDoor
    {
        public const string ShelvesName = "Shelves";
        public const string ShelvesKey = "shelves";

        /// <summary>How long the shelves stay after a closing tap.</summary>
        public const float HideShelvesSeconds = 0.3f;

        [NonSerialized]
        public SceneNode? shelvesGO;

        [NonSerialized]
        private Routine? shelvesRoutine;

        public override void Init()
        {
            base.Init();
            shelvesGO = Node.FindChild(ShelvesName);
            simulateTapOnStart = false;
            if (shelvesGO == null)
            {
                Log.Warning("Cupboard '" + Name + "' has no child \"" + ShelvesName + "\": it opens without shelves.");
                return;
            }

            // Shelves hidden while the scene registers its entities would never be receivers, nor what stands on them be taken.
            if (iSystem != null)
            {
                foreach (IEntity entity in shelvesGO.GetComponentsInChildren<IEntity>(includeInactive: true))
                {
                    entity.SetISystem(iSystem);
                }
            }
        }

        /// <summary>A tap on something lying in it (listed, or standing on its shelves) is that thing's; any other opens or closes it.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            foreach (IObject child in children)
            {
                if (child != null && child.IsOverlapPoint(worldPos))
                {
                    return false;
                }
            }

            if (shelvesGO != null && shelvesGO.ActiveInHierarchy)
            {
                foreach (IObject standing in shelvesGO.GetComponentsInChildren<IObject>(includeInactive: false))
                {
                    if (standing.IsOverlapPoint(worldPos))
                    {
                        return false;
                    }
                }
            }

            currentState += 1;
            UpdateState();

            // Opened again within the closing wait, it must still show its shelves.
            isDoorOpen = StateIsOpen;
            return true;
        }

        /// <summary>The door's own state step, and the shelves following: <c>isDoorOpen</c> still tells the state before the change.</summary>
        public override void UpdateState()
        {
            base.UpdateState();
            SetActiveShelvesLater(isDoorOpen ? HideShelvesSeconds : delay);
        }

        /// <summary>After <paramref name="seconds"/> the shelves show exactly when the cupboard is open.</summary>
        public IEnumerator SetActiveShelves(float seconds)
        {
            yield return PlayIsles.Engine.Wait.Seconds(seconds);
            ShowShelves();
            shelvesRoutine = null;
        }

        /// <summary>The restored state, with the shelves of that state shown at once and what stood on them back on them.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            StopShelvesRoutine();
            ShowShelves();
            if ((node as JsonObject)?[ShelvesKey] is not JsonArray saved)
            {
                return;
            }

            foreach (JsonNode? element in saved)
            {
                string? name = JsonHelper.ReadString((element as JsonObject)?["name"]);
                IEntity? shelf = ShelfNamed(name);
                if (shelf == null)
                {
                    Log.Warning("Cupboard '" + Name + "': no shelf '" + name + "' to restore; its record is skipped.");
                    continue;
                }

                HeldRecords.Restore(shelf, element, shelf.Node, made => made.SetParent(shelf, null));
            }
        }

        /// <summary>The tap record, plus "shelves": per shelf its name and what stands on it, whether the shelves show or not.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            var shelves = new JsonArray();
            foreach (IEntity shelf in Shelves())
            {
                shelves.Add(HeldRecords.Write(shelf, null, shelf.Node, HeldOptions.ManyWithHidden));
            }

            record[ShelvesKey] = shelves;
            return record;
        }

        protected override void OnDisable()
        {
            base.OnDisable();
            shelvesRoutine = null;
        }

        private void SetActiveShelvesLater(float seconds)
        {
            StopShelvesRoutine();
            if (!IsActiveAndEnabled)
            {
                ShowShelves();
                return;
            }

            shelvesRoutine = StartRoutine(SetActiveShelves(seconds));
        }

        private void StopShelvesRoutine()
        {
            if (shelvesRoutine is not null)
            {
                StopRoutine(shelvesRoutine);
                shelvesRoutine = null;
            }
        }

        private void ShowShelves()
        {
            if (shelvesGO != null)
            {
                shelvesGO.SetActive(isDoorOpen);
            }
        }

        /// <summary>The entities below "Shelves", hidden ones included.</summary>
        private List<IEntity> Shelves() =>
            shelvesGO == null ? [] : shelvesGO.GetComponentsInChildren<IEntity>(includeInactive: true).FindAll(static e => e is not IObject);

        private IEntity? ShelfNamed(string? name)
        {
            foreach (IEntity shelf in Shelves())
            {
                if (string.Equals(shelf.Name, name, StringComparison.Ordinal))
                {
                    return shelf;
                }
            }

            return null;
        }
    }
}
