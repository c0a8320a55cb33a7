using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Entities
{
    /// <summary>
    /// A flat top (shelf, counter, table): a dropped object is parented to it and moved so that it
    /// stands on the top edge; what stands on it is saved in its held records.
    /// </summary>
    public class IEGroundSurface : IEntity
    {
        /// <summary>Each placement pushes the earlier children back by this much per later child.</summary>
        public const float StackingStep = HeldStack.StackingStep;

        /// <summary>What stands on a surface, written the way the scene file writes it; characters only where a surface carries them whole.</summary>
        protected static readonly HeldOptions WithoutCharacters = new() { Include = static child => child is not CharacterBehaviour };

        protected static readonly HeldOptions WithCharacters = HeldOptions.Many;

        public float localY;
        public float localZ;

        public override void Init() => id = ID.GROUNDSURFACE;

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom)
            {
                return false;
            }

            interactee.SetParent(this, null);
            Vector3 target = LocalTargetOnTop(interactee);
            interactee.MoveTo(new Vector3(target.X, target.Y, localZ), PlacementEasing(interactee), isLocal: true);
            HeldStack.PushEarlierChildrenBack(Node);
            return true;
        }

        /// <summary>The entry used when a wall passes an object down onto this surface.</summary>
        public virtual bool OnHandleInteracteeFromTop(IObject interactee, Vector3 raycastPoint) => OnHandleInteractee(interactee);

        /// <summary>"name" and the held records: the records of the objects standing directly on the surface, characters left out.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, node, Node, WithoutCharacters);
        }

        public override void FromJSON(JsonNode? node)
        {
            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    Log.Debug(JsonHelper.ReadString((element as JsonObject)?["guid"]) + " Not Found");
                    continue;
                }

                made.SetParent(this, null);
                made.FromJSON(element);
            }
        }

        /// <summary>Where the interactee stands on the top edge (raised by <see cref="localY"/>), in this surface's local space.</summary>
        protected Vector3 LocalTargetOnTop(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return Node.InverseTransformPoint(interactee.PositionAfterSettingBottom(Top + localY));
        }

        /// <summary>A slide for an object let go beside or under the top's edge, a bounce with the landing sound for one coming from above.</summary>
        protected LerpFunction PlacementEasing(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return interactee.Bottom < Top
                ? LerpFunction.GetLerpFunction(Easing.Linear, FrameTime.Delta * 5f, null)
                : LerpFunction.GetGroundHitFunction();
        }
    }
}
