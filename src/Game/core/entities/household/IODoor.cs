using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;

namespace Core
{
    /// <summary>
    /// A two-state door (closed 0, open 1) whose touch box follows its picture, and which saves the
    /// entities mounted on it (a shelf and what stands on it) with its own record, by child name. A tap
    /// is heard with <see cref="openClip"/> or <see cref="closeClip"/>.
    /// </summary>
    public class IODoor : IOSimpleTap
    {

        public SceneNode? Open;
        public SceneNode? Close;
        public Vector2 OpenColliderOffset;
        public Vector2 openSize = Vector2.One;

        [NonSerialized]
        public Vector2 CloseColliderOffset;

        [NonSerialized]
        public Vector2 closeSize;

        public SceneNode? temp;
        public AudioClip? openClip;
        public AudioClip? closeClip;

        public override void Init()
        {
            if (isStatic)
            {
                onReleaseFilter.AddInteractors(ID.SIMPLE);
            }
            else
            {
                onReleaseFilter.AddInteractors(ID.GROUND, ID.BOUNDARIES, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BASKET, ID.GAP);
            }

            animator = GetComponent<Animator>();
            if (States is not null && States.Length != 0)
            {
                totalStates = States.Length;
            }

            if (States is not null && States.Length == 2)
            {
                Close = States[0];
                Open = States[1];
            }
            else
            {
                Log.Error("Incorrect States");
            }

            if (TouchCollider is BoxCollider box)
            {
                CloseColliderOffset = box.Offset;
                closeSize = box.Size;
            }

            if (simulateTapOnStart)
            {
                UpdateState();
            }
        }

        /// <summary>A tap on an object mounted on the door is that object's; any other opens or closes it.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            foreach (IObject child in children)
            {
                if (child != null && child.IsOverlapPoint(worldPos))
                {
                    return false;
                }
            }

            currentState += 1;
            UpdateState();
            SoundManager? audio = SceneAudio;
            if (audio != null)
            {
                audio.PlayOneShot(currentState == 1 ? openClip : closeClip, 1f);
            }

            return true;
        }

        /// <summary>The picture of the state, and the touch box that goes with it (also when a state is restored).</summary>
        public override void UpdateState()
        {
            base.UpdateState();
            if (TouchCollider is not BoxCollider box || closeSize == Vector2.Zero)
            {
                return;
            }

            if (currentState == 1)
            {
                box.Offset = OpenColliderOffset;
                box.Size = openSize;
            }
            else if (currentState == 0)
            {
                box.Offset = CloseColliderOffset;
                box.Size = closeSize;
            }
        }

        /// <summary>The tappable record, plus the records of the entities mounted directly on the door, hidden ones included.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(null) as JsonObject ?? [];
            record[RecordKeys.Children] = HeldRecords.MountedRecords(Node);
            return record;
        }

        /// <summary>The state, then each mounted entity's record handed to the child of that name; records naming no child are skipped.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HeldRecords.RestoreMounted(this, node, Node, "Door", register: false);
        }
    }
}
