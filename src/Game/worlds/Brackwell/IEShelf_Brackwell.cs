using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Json;
using PlayIsles.Engine;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// The castle's shelf: a dropped object stands on its top, its x kept within
    /// <see cref="placementRange"/> of the width, each new one <see cref="IEGroundSurface.localZ"/> in front of the
    /// foremost one already there. The station may remember one object as present (<see cref="iObject"/>).
    /// </summary>
    public class IEShelf_Brackwell : IEGroundSurface
    {
        /// <summary>How much of the width placed objects keep within, once set up.</summary>
        public const float DefaultPlacementRange = 0.8f;

        /// <summary>How far in front of the foremost child a new one stands, once set up.</summary>
        public const float DefaultLocalZ = -0.01f;

        public float dz = 0.01f;
        public float placementRange = 1f;

        /// <summary>The object the station remembers as present; none = free.</summary>
        [NonSerialized]
        public IObject? iObject;

        public override void Init()
        {
            base.Init();
            placementRange = DefaultPlacementRange;
            localZ = DefaultLocalZ;
        }

        /// <summary>Takes any object whose bottom is not below the station's own.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom)
            {
                return false;
            }

            HandleInteractee(interactee, localY);
            return true;
        }

        /// <summary>Only the remembered object leaving frees the station: another child going leaves it taken.</summary>
        public override void OnChildRemoved(IEntity child)
        {
            if (child != null && iObject != null && ReferenceEquals(child, iObject))
            {
                iObject = null;
            }
        }

        /// <summary>Parents the object and moves its bottom onto the top (raised by <paramref name="y"/>), clamped and in front of the others.</summary>
        public virtual void HandleInteractee(IObject interactee, float y)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            Vector3 target = LocalTargetOnLine(interactee, y);
            float z = SetZ(interactee.Node);
            interactee.MoveTo(new Vector3(SetPlacementRange(target.X), target.Y, z), PlacementEasing(interactee), isLocal: true);
        }

        /// <summary>The local x clamped to half the width times <see cref="placementRange"/>.</summary>
        public virtual float SetPlacementRange(float x)
        {
            float half = Width * 0.5f * placementRange;
            return Math.Clamp(x, -half, half);
        }

        /// <summary><see cref="IEGroundSurface.localZ"/> in front of the foremost other child (one behind the station's plane does not count).</summary>
        public virtual float SetZ(SceneNode placed)
        {
            float foremost = 0f;
            foreach (SceneNode node in Node.Children)
            {
                if (node != placed && node.LocalPosition.Z < foremost)
                {
                    foremost = node.LocalPosition.Z;
                }
            }

            return localZ + foremost;
        }

        public virtual IObject? objectPresent() => iObject;

        /// <summary>
        /// Each saved child is made again and attached to the station where it was saved, with every
        /// receiver inside it (a plate's station) registered too; one already on the station is not
        /// attached a second time.
        /// </summary>
        public override void FromJSON(JsonNode? node)
        {
            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    OnChildNotFound(element);
                    continue;
                }

                made.SetISystemOfCarried();
                if (!ReferenceEquals(made.parent, this))
                {
                    AttachRestored(made);
                }

                made.FromJSON(element);
            }
        }

        /// <summary>Where the interactee's bottom sits on the top edge raised by <paramref name="y"/>, in local space.</summary>
        protected Vector3 LocalTargetOnLine(IObject interactee, float y)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return Node.InverseTransformPoint(interactee.PositionAfterSettingBottom(Top + y));
        }

        /// <summary>How a restored child joins the station.</summary>
        protected virtual void AttachRestored(IObject made)
        {
            ArgumentNullException.ThrowIfNull(made);
            made.SetParent(this, null);
        }

        /// <summary>A saved child whose template is gone is skipped.</summary>
        protected virtual void OnChildNotFound(JsonNode? record)
        {
        }

        /// <summary>The records of the direct children that are eatables, for the stations that keep only food.</summary>
        protected JsonObject EatablesRecord(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["name"] = Name;
            record[RecordKeys.Children] = HeldRecords.Records(Node, new HeldOptions { Include = static child => child is IOEatable });
            return record;
        }

        /// <summary>The GUID a record names, for log lines.</summary>
        protected static string GuidOf(JsonNode? record) => JsonHelper.ReadString((record as JsonObject)?["guid"]) ?? string.Empty;
    }
}
