using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// The gramophone: it takes one record at its hold point and, as an instrument, plays it (its
    /// animation, sparkles) while it lies there; the record is saved with it.
    /// </summary>
    public class IOGramophone : IOSimpleTap
    {
        public bool on;
        public SpriteRenderer? currentDiscRenderer;
        public IOGramophoneCD? currentDisc;

        [NonSerialized]
        public Animator? anim;

        public SceneNode? particles;
        public bool isInstrument;

        [NonSerialized]
        public IOGramophoneCD? cd;

        public Vector3 holdPoint;

        public override void Init()
        {
            id = ID.CD_HOLDER;
            anim = GetComponent<Animator>();
            isStatic = true;
            if (particles != null)
            {
                particles.SetActive(false);
            }
        }

        public bool IsOccupied() => RecordPlace.IsOccupied(Node);

        /// <summary>Kept for the templates; it does nothing.</summary>
        public void playMusic()
        {
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsOccupied() || interactee.id != ID.GRAMOPHONE_CD)
            {
                return false;
            }

            cd = interactee as IOGramophoneCD;
            RecordPlace.Take(this, interactee, holdPoint, isInstrument, anim, particles);
            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child is IOGramophoneCD record)
            {
                RecordPlace.Removed(record, isInstrument, anim, particles);
                if (ReferenceEquals(record, cd))
                {
                    cd = null;
                }
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            base.OnTap(worldPos, pointerId);
            return true;
        }

        /// <summary>The tap state, and "children": the record lying on the gramophone.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HolderRecords.Write(this, base.ToJSON(node), Node);

        /// <summary>The state, and the saved record playing on the gramophone again in place of what it held.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HolderRecords.Restore(this, node, Node, made =>
            {
                cd = made as IOGramophoneCD;
                RecordPlace.Seat(this, made, isInstrument, anim, particles);
            });
        }
    }
}
