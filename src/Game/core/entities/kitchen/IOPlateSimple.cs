using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;

namespace Core.Entities
{
    /// <summary>A draggable plate: food and glasses are put along its base line, carried with it and saved with it.</summary>
    public class IOPlateSimple : IOSimple
    {
        /// <summary>How far in front of the base line what is put on the plate stands.</summary>
        public const float PlacedDepth = 0.01f;

        public Vector3 baseLine;

        [NonSerialized]
        public List<IOEatableAdvanced> child = [];

        public int count;
        public bool isSpawned;
        public bool isPlateStack;
        public bool multiples;

        public List<IOEatableAdvanced> Child => child;

        public override void Init()
        {
            base.Init();
            id = ID.SIMPLE_PLATE;
            child = [];
            onReleaseFilter.AddInteractors(ID.OVEN, ID.EATABLE);
            if (isPlateStack)
            {
                onReleaseFilter.AddInteractors(ID.SIMPLE_PLATE);
            }
        }

        public bool IsEatablePresent()
        {
            foreach (SceneNode node in Node.Children)
            {
                if (node.GetComponent<IOEatable>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Takes what is let go above its bottom, unless food already lies on it and it takes one item only.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom || (IsEatablePresent() && !multiples))
            {
                return false;
            }

            PlaceEatable(interactee);
            return true;
        }

        /// <summary>Puts the object on the plate and moves it until its bottom stands on the base line, just in front.</summary>
        public void PlaceEatable(IObject eatable)
        {
            ArgumentNullException.ThrowIfNull(eatable);
            float surface = Node.TransformPoint(baseLine).Y;
            eatable.SetParent(this, null);
            OnChildAttached(eatable);
            eatable.LocalPosition = baseLine;
            float localY = Node.InverseTransformPoint(eatable.PositionAfterSettingBottom(surface)).Y;
            eatable.MoveTo(new Vector3(baseLine.X, localY, baseLine.Z - PlacedDepth), null, isLocal: true);
        }

        public override void OnChildAttached(IEntity child)
        {
            if (child is IOEatableAdvanced food && !this.child.Contains(food))
            {
                this.child.Add(food);
            }
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child is IOEatableAdvanced food)
            {
                this.child.Remove(food);
            }
        }

        /// <summary>A plate the oven served on goes for good; any other comes back where it started.</summary>
        public override bool OnDump()
        {
            // Settling back at a start over the bin, it stays for a finger to take.
            if (IsComingBack)
            {
                return false;
            }

            if (isSpawned)
            {
                World.Destroy(Node);
            }
            else
            {
                Park(Regenerate());
            }

            return true;
        }

        /// <summary>The object record with "name" and the held records: what lies directly on the plate now.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, base.ToJSON(node), Node);
        }

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    continue;
                }

                if (made.parent != this)
                {
                    StopMove(made);
                    made.SetParent(this, null);
                }

                OnChildAttached(made);
                made.FromJSON(element);
            }
        }

        /// <summary>A restored object may already be on its way to another receiver: it stays where it is put.</summary>
        internal static void StopMove(IObject item)
        {
            if (item.moveCoroutine is not null)
            {
                item.StopRoutine(item.moveCoroutine);
                item.moveCoroutine = null;
            }
        }
    }
}
