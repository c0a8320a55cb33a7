using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using QuabPlugin;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// A clothes rack: a row of hanging objects that a finger scrolls sideways, easing back inside its
    /// soft limits and flinging on release. A drop hangs the object at its place in the row; a finger
    /// that goes down on a hanging object and moves takes it off and drags it on at once. Hanging
    /// objects leave the interactive system, so the rack itself writes them, in their order.
    /// </summary>
    public class IEWardrobe_Brackwell : IObject
    {
        /// <summary>How much of the way to its target a row without a finger goes each frame.</summary>
        public const float FreeEase = 0.1f;

        /// <summary>The pieces hanging on the rack that are written: those a record can make again.</summary>
        private static readonly HeldOptions HangingPieces = new() { Include = Rebuildable };

        [NonSerialized]
        public List<IObject> list = [];

        /// <summary>The moving row the objects hang under.</summary>
        public SceneNode? contents;

        public float offsetBetweenObjects = 3f;
        public float height = 3f;

        /// <summary>The world height each hanging object's bottom is set to.</summary>
        public float verticalAlignment;

        [NonSerialized]
        public LerpFunction? direct;

        [NonSerialized]
        public LerpFunction? bounceBack;

        [NonSerialized]
        public Vector3 newContentPosition;

        /// <summary>The row's scroll, by world x.</summary>
        public StripScroller<IObject> Scroller { get; } = new();

        public override void Init()
        {
            id = ID.CLOTH_WARDROBE;
            isStatic = true;
            list.Clear();
            direct = LerpFunction.GetLerpFunction(Easing.Linear, 1f, null);
            bounceBack = LerpFunction.GetLerpFunction(Easing.EaseOutCubic, 0.05f, null);
            if (contents == null)
            {
                Log.Warning("Wardrobe '" + Name + "' has no row to hang clothes on: it hangs them on itself.");
                contents = Node;
            }
            else
            {
                Scroller.Target = contents.LocalPosition.X;
                newContentPosition = contents.LocalPosition;
            }
        }

        /// <summary>
        /// How many things the rail has room for at the row's spacing: one more would hang past the rail's
        /// end, in the air.
        /// </summary>
        public int Capacity => Math.Max(1, (int)MathF.Floor((Width / offsetBetweenObjects) + 0.001f));

        /// <summary>
        /// Takes an object offered among its clothes while the rail has room: it leaves the system and hangs
        /// before the first one to its right. A full rack refuses it, and it comes down to what is below.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);

            // Let go low, under the middle of the hanging row, a thing is over what stands below the rack
            // (a cupboard), not among the clothes: hung from the row's line it would float there.
            if (interactee.Top < (verticalAlignment + Top) / 2f || IsFullWithout(interactee))
            {
                return false;
            }

            interactee.SetISystem(null);
            list.Remove(interactee);
            float x = interactee.Node.Position.X;
            int index = list.Count;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] != null && list[i].Node.Position.X > x)
                {
                    index = i;
                    break;
                }
            }

            AddIObject(interactee, index);
            UpdatePositions(bounceBack);
            return true;
        }

        public void AddIObject(IObject iObject, int index)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            iObject.SetParent(this, Row);
            list.Insert(Math.Clamp(index, 0, list.Count), iObject);
        }

        /// <summary>Takes the object off the row: it goes back under the system, which registers it again.</summary>
        public void RemoveIObject(IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            iObject.SetParent(null, null);
            iObject.StopAllRoutines();
            iObject.moveCoroutine = null;
            list.Remove(iObject);
        }

        /// <summary>The first hanging object whose touch area holds the point.</summary>
        public IObject? GetDragObject(Vector2 point)
        {
            foreach (IObject hanging in list)
            {
                if (hanging != null && hanging.TouchCollider.Contains(point))
                {
                    return hanging;
                }
            }

            return null;
        }

        /// <summary>Lines the row up at its spacing, centred on the row's origin, and works out its limits from the view's width.</summary>
        public void UpdatePositions(LerpFunction? lerp)
        {
            lerp ??= direct;
            list.RemoveAll(static hanging => hanging == null);
            float span = offsetBetweenObjects * list.Count;
            Scroller.LeftLimit = -span / 2f;
            Scroller.RightLimit = span / 2f;
            float halfView = iSystem != null ? iSystem.cameraSize.X / 2f : 0f;
            Scroller.LeftLimitSoft = MathF.Min((-span / 2f) + halfView, 0f);
            Scroller.RightLimitSoft = MathF.Max((span / 2f) - halfView, 0f);
            float x = (offsetBetweenObjects / 2f) - (span / 2f);
            foreach (IObject hanging in list)
            {
                float y = Row.InverseTransformPoint(hanging.PositionAfterSettingBottom(verticalAlignment)).Y;
                hanging.MoveTo(new Vector3(x, y, -1f), lerp, isLocal: true);
                x += offsetBetweenObjects;
            }
        }

        /// <summary>The row follows a scrolling finger at once and eases back inside its soft limits otherwise.</summary>
        public override void IUpdate()
        {
            SceneNode row = Row;
            float x = Scroller.Step(row.LocalPosition.X, FreeEase);
            newContentPosition.X = x;
            row.LocalPosition = new Vector3(x, newContentPosition.Y, newContentPosition.Z);
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            SceneNode row = Row;
            if (!Scroller.Press(pointerId, worldPoint, GetDragObject(worldPoint), worldPoint.X, row.Position.X))
            {
                return null;
            }

            Scroller.Target = row.LocalPosition.X;
            return this;
        }

        /// <summary>On a hanging object the first movement hands the finger to it; between objects the row scrolls.</summary>
        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId)
        {
            if (!Scroller.IsHeldBy(pointerId))
            {
                return null;
            }

            if (Scroller.Pressed != null)
            {
                IObject taken = Scroller.TakePressed()!;
                Stub.LogEvent("Cloth_Selected", ["Name", taken.Name]);
                RemoveIObject(taken);
                UpdatePositions(bounceBack);
                return taken.OnPointerDown(worldPoint, pointerId);
            }

            SceneNode row = Row;
            Vector3 rowWorld = row.Position;
            var target = new Vector3(Scroller.Follow(worldPoint.X), rowWorld.Y, rowWorld.Z);
            Scroller.Target = row.Parent != null ? row.Parent.InverseTransformPoint(target).X : target.X;
            return this;
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => Scroller.Release(pointerId) ? this : null;

        /// <summary>
        /// The rack's record with the records of the hanging objects, left to right. They are outside the
        /// system, so no other record holds them, and without these they would be lost on leaving.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["name"] = Name;
            record[RecordKeys.Children] = HeldRecords.Records(list, HangingPieces);
            return record;
        }

        /// <summary>The saved row replaces what hangs now, in its saved order, lined up at once.</summary>
        public override void FromJSON(JsonNode? node)
        {
            if (!HeldRecords.Holds(node))
            {
                return;
            }

            foreach (IObject hanging in list.ToArray())
            {
                if (Rebuildable(hanging))
                {
                    list.Remove(hanging);
                    World.Destroy(hanging.Node);
                }
            }

            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    Log.Warning("Wardrobe '" + Name + "': a saved piece names no template and is skipped.");
                    continue;
                }

                made.FromJSON(element);
                made.SetISystem(null);
                AddIObject(made, list.Count);
            }

            UpdatePositions(direct);
        }

        private bool IsFullWithout(IObject interactee)
        {
            int hanging = 0;
            foreach (IObject other in list)
            {
                if (other != null && !ReferenceEquals(other, interactee))
                {
                    hanging++;
                }
            }

            return hanging >= Capacity;
        }

        /// <summary>What a record can make again: a piece from a template (an authored one comes back where it was authored).</summary>
        private static bool Rebuildable(IObject? hanging) => SceneFile.IsWritten(hanging) && !string.IsNullOrEmpty(hanging.prefabGuid);

        private SceneNode Row => contents != null ? contents : Node;
    }
}
