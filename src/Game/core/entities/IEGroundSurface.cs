using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace Core.Entities
{
    /// <summary>
    /// A flat top (shelf, counter, table): a dropped object is parented to it and moved so that it
    /// stands on the top edge; what stands on it is saved under "children".
    /// </summary>
    public class IEGroundSurface : IEntity
    {
        /// <summary>Each placement pushes the earlier children back by this much per later child.</summary>
        public const float StackingStep = 0.0001f;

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
            PushEarlierChildrenBack();
            return true;
        }

        /// <summary>The entry used when a wall passes an object down onto this surface.</summary>
        public virtual bool OnHandleInteracteeFromTop(IObject interactee, Vector3 raycastPoint) => OnHandleInteractee(interactee);

        /// <summary>"name" and "children": the records of the objects standing directly on the surface, characters left out.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = node as JsonObject ?? [];
            record["name"] = Name;
            record["children"] = ChildRecords(includeCharacters: false);
            return record;
        }

        public override void FromJSON(JsonNode? node)
        {
            foreach (JsonNode? element in ChildElements(node))
            {
                IObject? made = GenerateChild(element);
                if (made == null)
                {
                    Log.Info(JsonHelper.ReadString((element as JsonObject)?["guid"]) + " Not Found");
                    continue;
                }

                made!.SetParent(this, null);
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

        /// <summary>The records of the direct child objects, the way the scene file writes them.</summary>
        protected JsonArray ChildRecords(bool includeCharacters)
        {
            var children = new JsonArray();
            foreach (IObject child in GetComponentsInChildren<IObject>(includeInactive: false))
            {
                if (child.Node.Parent != Node || (!includeCharacters && child is CharacterBehaviour))
                {
                    continue;
                }

                JsonNode? record = child.ToJSON(null);
                if (record is not null)
                {
                    children.Add(record);
                }
            }

            return children;
        }

        protected static IEnumerable<JsonNode?> ChildElements(JsonNode? node) =>
            (node as JsonObject)?["children"] is JsonArray children ? children.ToArray() : [];

        /// <summary>Makes a saved child through the scene's system; none when there is no system or the GUID is unknown.</summary>
        protected IObject? GenerateChild(JsonNode? element)
        {
            InteractiveSystem? system = iSystem ? iSystem : GetComponentInParent<InteractiveSystem>(includeInactive: true);
            return system ? system!.GenerateIObject(element) : null;
        }

        // The newest child keeps its depth; each earlier one goes back by one step per later child.
        private void PushEarlierChildrenBack()
        {
            IReadOnlyList<SceneNode> children = Node.Children;
            int last = children.Count - 1;
            for (int k = 1; k <= last; k++)
            {
                SceneNode child = children[last - k];
                Vector3 position = child.Position;
                child.Position = new Vector3(position.X, position.Y, position.Z + (k * StackingStep));
            }
        }
    }
}
