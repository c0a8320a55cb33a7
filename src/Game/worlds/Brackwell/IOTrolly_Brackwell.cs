using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A trolley that rolls only sideways, between the world x of two markers standing beside it in
    /// the scene, and saves its place and what stands on its stations. Its own place is restored before
    /// its load, so the load comes back on it, not where the trolley stood when the scene was authored.
    /// Rolled, its wheels are heard once a push.
    /// </summary>
    public class IOTrolly_Brackwell : IOSimple
    {
        public const string PlaceKey = "pos";
        public const string RollSound = "Audio/trolley";

        /// <summary>How far a push rolls the trolley before its wheels are heard: a press alone is silent.</summary>
        public const float RollHeardAfter = 0.1f;

        [NonSerialized]
        public Vector3 initPos;

        public SceneNode? leftSide;
        public SceneNode? RightSide;

        [NonSerialized]
        private string? rollSound;

        [NonSerialized]
        private float pushedFromX;

        [NonSerialized]
        private bool rollHeard;

        public override void Init()
        {
            SoundManager? audio = SceneAudio;
            rollSound = audio != null ? audio.GetAudioKey(RollSound, null) : null;
            id = ID.SIMPLE;
            onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.GAP);
            speedMultiplier.Y = 0f;
            initPos = Node.Position;
            if (leftSide == null || RightSide == null)
            {
                Log.Warning("Trolley '" + Name + "' lacks a marker of its travel: it rolls without stopping there.");
            }
            else if (leftSide.IsChildOf(Node) || RightSide.IsChildOf(Node))
            {
                Log.Warning("Trolley '" + Name + "': a marker of its travel rides on it, so it never stops there.");
            }
        }

        public override void OnSelected()
        {
            base.OnSelected();
            pushedFromX = Node.Position.X;
            rollHeard = false;
        }

        /// <summary>Only x follows, and only between the markers; height and depth stay where it stood.</summary>
        public override Vector3 OnPositionUpdate(Vector3 newPosition)
        {
            Vector3 rolled = new(ClampX(newPosition.X), initPos.Y, initPos.Z);
            if (IsSelected && !rollHeard && MathF.Abs(rolled.X - pushedFromX) >= RollHeardAfter)
            {
                rollHeard = true;
                SoundManager? audio = SceneAudio;
                if (audio != null && rollSound != null)
                {
                    audio.PlayOneShot(rollSound, 1f);
                }
            }

            return base.OnPositionUpdate(rolled);
        }

        /// <summary>The base record (or "name" alone), with "pos" where it stands and the records of the stations mounted on it.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? new JsonObject { ["name"] = Name };
            record[PlaceKey] ??= JsonHelper.ToJson(Node.Position);
            record[RecordKeys.Children] = HeldRecords.MountedRecords(Node);
            return record;
        }

        /// <summary>Its own x first (kept between the markers), then each station's record by name; one naming no child is skipped.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (node is not JsonObject record)
            {
                return;
            }

            if (record[PlaceKey] is JsonNode place)
            {
                Vector3 saved = JsonHelper.ReadVector3(place);
                if (float.IsFinite(saved.X))
                {
                    Position = new Vector3(saved.X, initPos.Y, initPos.Z);
                }
            }

            HeldRecords.RestoreMounted(this, record, Node, "Trolley");
        }

        private float ClampX(float x)
        {
            if (leftSide == null || RightSide == null)
            {
                return x;
            }

            float a = leftSide.Position.X;
            float b = RightSide.Position.X;
            return Math.Clamp(x, MathF.Min(a, b), MathF.Max(a, b));
        }
    }
}
