using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;

namespace Lorvik.Cadrith
{
    /// <summary>The cave's plate: what is put on it lands at a random spot around its base line, and is saved with it where it lies.</summary>
    public class IOPlateDerived : IOSimple
    {
        public const string PlatePickSound = "plate pick up";

        public Vector3 baseLine;

        [NonSerialized]
        public IOEatableAdvanced? child;

        public bool isSpawned;
        public bool isPlateStack;
        public bool multiples = true;

        [NonSerialized]
        private string? plateSound;

        public IOEatableAdvanced? Child => child;

        public override void Init()
        {
            base.Init();
            id = ID.SIMPLE_PLATE;
            onReleaseFilter.AddInteractors(ID.OVEN, ID.EATABLE);
            if (isPlateStack)
            {
                onReleaseFilter.AddInteractors(ID.SIMPLE_PLATE);
            }

            SoundManager? audio = SceneAudio;
            plateSound = audio != null ? audio.GetAudioKey(PlatePickSound, null) : null;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom || !multiples)
            {
                return false;
            }

            PlaceEatable(interactee);
            return true;
        }

        public bool IsEatablePresent()
        {
            foreach (SceneNode node in Node.Children)
            {
                if (node.GetComponent<IOEatable>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Puts the object on the plate and moves it to a random spot within the plate's width and a quarter of its height around the base line.</summary>
        public void PlaceEatable(IObject eatable)
        {
            ArgumentNullException.ThrowIfNull(eatable);
            float surface = Node.TransformPoint(baseLine).Y;
            float width = Width;
            float height = Height;
            eatable.SetParent(this, null);
            child = eatable as IOEatableAdvanced;
            eatable.LocalPosition = baseLine;
            float restY = Node.InverseTransformPoint(eatable.PositionAfterSettingBottom(surface)).Y;
            var target = new Vector3(
                baseLine.X + World.Random.Range(-width / 2f, width / 2f),
                restY + World.Random.Range(-height / 4f, height / 4f),
                baseLine.Z - IOPlateSimple.PlacedDepth);
            eatable.MoveTo(target, null, isLocal: true);
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (ReferenceEquals(child, this.child))
            {
                this.child = null;
            }
        }

        public override void PlayPickSound()
        {
            if (SceneAudio != null)
            {
                SceneAudio.PlayOneShot(plateSound, 1f);
            }
        }

        public override bool OnDump()
        {
            // Settling back at a start over the bin, it stays for a finger to take.
            if (IsComingBack)
            {
                return false;
            }

            if (isSpawned)
            {
                World.Destroy(Node);
            }
            else
            {
                Park(Regenerate());
            }

            return true;
        }

        /// <summary>The object record with "name" and the held records: everything lying directly on the plate now, food and glasses alike.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, base.ToJSON(node), Node);
        }

        /// <summary>Puts back what lay on the plate, where it lay, in place of anything the plate's template brought.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (!HeldRecords.Holds(node))
            {
                return;
            }

            foreach (IObject brought in GetComponentsInChildren<IObject>(includeInactive: true))
            {
                if (brought != this && brought.Node.Parent == Node)
                {
                    brought.SetParent(null, null);
                    brought.SetISystem(null);
                    World.Destroy(brought.Node);
                }
            }

            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    continue;
                }

                if (made.parent != this)
                {
                    IOPlateSimple.StopMove(made);
                    made.SetParent(this, null);
                }

                child = made as IOEatableAdvanced ?? child;
                made.FromJSON(element);
            }
        }
    }
}
