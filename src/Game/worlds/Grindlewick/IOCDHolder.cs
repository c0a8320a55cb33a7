/*
 * Accepts a gramophone record dropped on the shelf and leaves its placing, animation and particles
 * to RecordPlace. Whether the shelf is full is asked of the node, while cd only remembers which
 * record it took. Init looks up the gramophone's animator, which is later passed on when a record
 * is taken, seated or removed. Saving and loading go through HeldRecords.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>The gramophone's record shelf: one record at its hold point, played with the gramophone's animation when it is an instrument; saved with it.</summary>
    public class IOCDHolder : IOSimple
    {
        public Vector3 holdPoint;
        public IOGramophone? gramaphone;
        public SceneNode? particles;

        [NonSerialized]
        public IOGramophoneCD? cd;

        [NonSerialized]
        public Animator? anim;

        public int sortOrder;
        public bool isInstrument;

        public override void Init()
        {
            id = ID.CD_HOLDER;
            anim = gramaphone != null ? gramaphone.GetComponent<Animator>() : null;
            isStatic = true;
            if (particles != null)
            {
                particles.SetActive(false);
            }
        }

        public bool IsOccupied() => RecordPlace.IsOccupied(Node);

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            // A refusal changes nothing: a full shelf keeps its record, and an object with another
            // id is turned away.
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
                // Compared by reference, so the removal of some other record leaves cd on the one
                // it remembers.
                if (ReferenceEquals(record, cd))
                {
                    cd = null;
                }
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        /// <summary>The shelf's record with the held records: the record lying on it.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node);

        public override void FromJSON(JsonNode? node) => HeldRecords.Restore(this, node, Node, made =>
        {
            // Loading does not pass through OnHandleInteractee, so cd is set here for
            // OnChildRemoved to match later.
            cd = made as IOGramophoneCD;
            RecordPlace.Seat(this, made, isInstrument, anim, particles);
        });
    }
}
