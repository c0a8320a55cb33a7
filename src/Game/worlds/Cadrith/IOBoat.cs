using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities.Character_2;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Json;
using PlayIsles.Engine;

namespace Lorvik.Cadrith
{
    /// <summary>
    /// A boat that slides only sideways, between <see cref="leftSide"/> and <see cref="RightSide"/>, at its
    /// first height and depth, and carries one character, who sits in it (keeping its "Trampoline" state).
    /// </summary>
    public class IOBoat : IObject
    {
        [NonSerialized]
        public Vector3 initPos;

        public SceneNode? leftSide;
        public SceneNode? RightSide;

        /// <summary>Kept for content; the boat takes characters only.</summary>
        public bool characterOnly;
        public Vector3 restPoint;

        [NonSerialized]
        public IObject? child;

        public override void Init()
        {
            id = ID.TRAMPOLINE;
            speedMultiplier = speedMultiplier with { Y = 0f };
            initPos = Node.Position;
        }

        /// <summary>The front of the hull answers presses for the boat, ahead of the rider behind it.</summary>
        public override void OnRegistered()
        {
            base.OnRegistered();
            HullFront.Register(this);
        }

        public override void OnUnRegistered()
        {
            HullFront.UnRegister(this);
            base.OnUnRegistered();
        }

        /// <summary>Only x follows the finger, held between the marks.</summary>
        public override Vector3 OnPositionUpdate(Vector3 newPosition) => base.OnPositionUpdate(Clamped(newPosition.X));

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.OnHandleInteractee(this);
            if (child != null || interactee.id != ID.CHARACTER)
            {
                return false;
            }

            child = interactee;
            Seating.Seat(this, interactee, restPoint, null, string.Empty);
            if (interactee is CharacterBehaviour rider)
            {
                rider.PoseSeated();
            }

            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (ReferenceEquals(child, this.child))
            {
                this.child = null;
            }
        }

        /// <summary>
        /// The boat's record with its place and its passenger (when the scene file keeps it). An authored
        /// boat gets no base record, yet where it was pushed to must outlive the visit like a template's.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = HeldRecords.Write(this, base.ToJSON(node), Node, HeldOptions.Seated);
            record["pos"] ??= JsonHelper.ToJson(Node.Position);
            return record;
        }

        /// <summary>The place comes back first, held to the marks, so a passenger is seated where the boat now is.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if ((node as JsonObject)?["pos"] is { } pos)
            {
                Position = JsonHelper.ReadVector3(pos);
            }

            HeldRecords.Restore(this, node, null, made => made.OnHandleInteractor(this), HeldOptions.Seated);
        }

        public override string GetPrefabGuidForStaticObject() => StaticGuidOrAuthoredName();

        private Vector3 Clamped(float x)
        {
            float left = leftSide != null ? leftSide.Position.X : float.NegativeInfinity;
            float right = RightSide != null ? RightSide.Position.X : float.PositiveInfinity;
            if (left > right)
            {
                (left, right) = (right, left);
            }

            return new Vector3(Math.Clamp(x, left, right), initPos.Y, initPos.Z);
        }
    }
}
