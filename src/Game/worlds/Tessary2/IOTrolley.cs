using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine;
using Tessary2;

namespace Lorvik.Tessary2
{
    /// <summary>
    /// The luggage trolley: it rolls only sideways between its two ends, at the depth of the floor
    /// where it stands, and carries whatever is put on it; its load is saved with it.
    /// </summary>
    public class IOTrolley : IOSimple
    {
        public const string ClipPath = "Audio/trolley";
        public const float MaxLength = 25.53f;
        public const float endPoint = 26f;

        public SceneNode? leftLimit;
        public SceneNode? rightLimit;
        public float localBottom = 1f;
        public float localZ = -0.1f;

        [NonSerialized]
        public float origZ;

        [NonSerialized]
        public float leftLimitX = float.NegativeInfinity;

        [NonSerialized]
        public float rightLimitX = float.PositiveInfinity;

        [NonSerialized]
        public AudioClip? clip;

        [NonSerialized]
        private readonly RollingSound wheels = new();

        /// <summary>Kind and filter of its own (no plain object's step): it stands on the floor, a gap or a character.</summary>
        public override void Init()
        {
            id = ID.TROLLEY;
            onReleaseFilter.AddInteractors(ID.GROUND, ID.CHARACTER, ID.GAP);
            speedMultiplier.Y = 0f;
            Vector3 position = Node.Position;
            origZ = iSystem != null && iSystem.mainGround != null ? iSystem.mainGround.GetZOrder(Bottom) : position.Z;
            Node.Position = position with { Z = origZ };
            if (leftLimit != null && rightLimit != null)
            {
                leftLimitX = leftLimit.Position.X;
                rightLimitX = rightLimit.Position.X;
            }
            else
            {
                Log.Warning("Trolley '" + Name + "' has no ends to its travel: it rolls anywhere.");
            }

            clip = World.Resources.Load<AudioClip>(ClipPath);
        }

        /// <summary>The follow step along x only, held between its ends, at its own depth.</summary>
        public override void IUpdate()
        {
            if (isStatic || draggingPointerId == EMPTY || iSystem == null || iSystem.iInputSystem is null)
            {
                return;
            }

            touchPoint = iSystem.iInputSystem.GetCurrentWorldPosition(draggingPointerId);
            Vector2 target = touchPoint + offset;
            currPos = target;
            speed = target - prevPos;
            Vector3 current = Node.Position;
            prevPos = new Vector2(current.X, current.Y);
            float delta = FrameTime.Delta;
            float x = Math.Clamp(current.X + (speed.X * speedMultiplier.X * delta), leftLimitX, rightLimitX);
            float y = current.Y + (speed.Y * speedMultiplier.Y * delta);
            Position = new Vector3(x, y, origZ);
            Vector3 moved = Node.Position;
            wheels.Step(SceneAudio, clip, moved.X - current.X, delta);
            OnMoved(new Vector2(moved.X - current.X, moved.Y - current.Y));
        }

        /// <summary>Picked up, the trolley stays at its depth: it is pushed, never lifted; its wheels are heard as soon as it rolls.</summary>
        public override void OnSelected()
        {
            base.OnSelected();
            wheels.Restart();
            Vector3 position = Node.Position;
            Node.Position = position with { Z = origZ };
        }

        /// <summary>Whatever is put on the trolley stands on its deck, a little in front of it.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            Vector3 target = interactee.PositionAfterSettingBottom(Bottom + localBottom);
            target.Z = Node.Position.Z + World.Random.Range(localZ - 0.2f, localZ);
            interactee.MoveTo(target, null, isLocal: false);
            return true;
        }

        /// <summary>
        /// Held, every way the trolley is moved (the follow step, a scrolling camera, the finger
        /// lifting) keeps it between its ends, on its line and at its depth.
        /// </summary>
        public override Vector3 OnPositionUpdate(Vector3 newPosition)
        {
            if (draggingPointerId != EMPTY)
            {
                newPosition = new Vector3(Math.Clamp(newPosition.X, leftLimitX, rightLimitX), Node.Position.Y, origZ);
            }

            return base.OnPositionUpdate(newPosition);
        }

        public override void OnMoved(Vector2 moveVector) => base.OnMoved(moveVector);

        /// <summary>
        /// The object record, plus the held records: the records of the objects on the trolley now. A trolley
        /// authored in the scene (its ends are the scene's) writes its place too, or it would come back
        /// where it was authored.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["name"] = Name;
            if (!record.ContainsKey("pos"))
            {
                record["pos"] = JsonHelper.ToJson(Node.Position);
            }

            record[RecordKeys.Children] = HeldRecords.Records(Node);
            return record;
        }

        /// <summary>The load comes back onto the trolley where it was; anything the template carried gives way to it.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (node is JsonObject saved && saved["pos"] is { } place && string.IsNullOrEmpty(prefabGuid))
            {
                // Only sideways, between its ends: the rest of its place is the scene's.
                Vector3 at = Node.Position;
                float x = Math.Clamp(JsonHelper.ReadVector3(place).X, leftLimitX, rightLimitX);
                Node.Position = at with { X = float.IsFinite(x) ? x : at.X };
            }

            if (!HeldRecords.Holds(node))
            {
                return;
            }

            foreach (IObject carried in Utilities.GetImmediateIEntities<IObject>(Node).ToList())
            {
                World.Destroy(carried.Node);
            }

            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made != null)
                {
                    made.SetParent(this, null);
                    made.FromJSON(element);
                }
            }
        }
    }
}
