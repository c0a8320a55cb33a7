/*
 * Pours from a dragged jug, one small step per frame. A press shows the scan area; while the drag
 * lasts, IUpdate passes the carrier found by GetLiquidCarrier to Fill, which turns the picture and
 * fills the carrier once the pouring angle is reached. Letting go sets the picture upright, hides
 * the scan area and stops the sound. Two fields carry over between frames: toFill, so that a
 * carrier is filled once per visit, and isPouringSoundPlayed, so that the sound starts once.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A jug that pours while it is dragged: over a liquid carrier under its spout its picture tilts, a
    /// step a frame, to the pouring angle, where the carrier is filled with the jug's colour; away from
    /// carriers it tilts back. Only the picture turns, never the object.
    /// </summary>
    public class IORotatingFiller : IOSimple, ILiquidFiller
    {
        public const string DefaultPourSound = "water or juice pouring sound";
        /// <summary>
        /// The step is per frame, not per second: a tilt of 45 degrees takes 45 / 1.5 = 30 frames,
        /// so a lower frame rate pours later.
        /// </summary>
        public const float TiltStepDegrees = 1.5f;
        public const int ScanBufferSize = 5;

        public SpriteRenderer? renderer;
        public string? pourSound = DefaultPourSound;
        public Collider? scanCollider;

        [NonSerialized]
        public bool isPouringSoundPlayed;

        public Color liquidColor;
        /// <summary>
        /// Pouring angle in degrees about the Z axis. Init turns it into toRotation, and Fill reads
        /// only that.
        /// </summary>
        public float rotation;

        [NonSerialized]
        public Quaternion fromRotation = Quaternion.Identity;

        [NonSerialized]
        public Quaternion toRotation = Quaternion.Identity;

        [NonSerialized]
        public ContactFilter filter;

        [NonSerialized]
        public Collider[] scannedColliders = new Collider[ScanBufferSize];

        [NonSerialized]
        public IOLiquidCarrier? filledLiquidCarrier;

        /// <summary>
        /// The carrier already filled during this visit. It is cleared when no carrier is under the
        /// scan area, so coming back to the same one fills it again.
        /// </summary>
        [NonSerialized]
        public IOLiquidCarrier? toFill;

        public override void Init()
        {
            base.Init();
            // An alpha of zero counts as not set: the colour keeps its red, green and blue and
            // becomes opaque.
            if (liquidColor.A == 0f)
            {
                liquidColor = liquidColor with { A = 1f };
            }

            SoundManager? audio = SceneAudio;
            pourSound = audio != null ? audio.GetAudioKey(pourSound, DefaultPourSound) : null;
            onReleaseFilter.AddInteractors(ID.GLASS, ID.WALL);
            filter = ContactFilter.NoFilter;
            ResetFiller();
            ShowScan(false);
            // The picture tilts back toward the rotation the jug itself has at this moment.
            fromRotation = Node.Rotation;
            toRotation = Quat.Euler(0f, 0f, rotation);
            if (renderer == null || scanCollider == null)
            {
                Log.Warning("Pouring vessel '" + Name + "' has no " + (renderer == null ? "picture" : "scan area") + ": it does not tilt or pour.");
            }
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            IObject? taken = base.OnPointerDown(worldPoint, pointerId);
            // The scan area appears only when the base call hands back this jug, not when it
            // refuses the press or returns another object.
            if (taken == this)
            {
                ShowScan(true);
            }

            return taken;
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            // Tested before the base call, while draggingPointerId still tells which finger holds
            // the jug. Another finger lifting does not interrupt the pour.
            if (pointerId == draggingPointerId)
            {
                ResetFiller();
                ShowScan(false);
                StopPourSound();
            }

            return base.OnPointerUp(worldPoint, pointerId);
        }

        public override void IUpdate()
        {
            base.IUpdate();
            if (draggingPointerId != EMPTY)
            {
                Fill(GetLiquidCarrier());
            }
        }

        public virtual IEntity GetEntity() => this;

        public virtual Color GetLiquidColor() => liquidColor;

        /// <summary>The first registered liquid carrier the scan area overlaps, in the order of the query.</summary>
        public virtual IOLiquidCarrier? GetLiquidCarrier()
        {
            if (scanCollider == null || iSystem == null)
            {
                return null;
            }

            // The buffer is reused from frame to frame, so only the first count entries belong to
            // this query; later ones may be left from an earlier one.
            int count = scanCollider.Overlap(filter, scannedColliders);
            for (int i = 0; i < count; i++)
            {
                if (iSystem.GetIEntityByInstanceId(scannedColliders[i].InstanceId) is IOLiquidCarrier carrier)
                {
                    return carrier;
                }
            }

            return null;
        }

        /// <summary>The picture upright in world coordinates.</summary>
        public void ResetFiller()
        {
            if (renderer != null)
            {
                renderer.Node.Rotation = Quaternion.Identity;
            }
        }

        /// <summary>One frame of tilting: toward the pouring angle over a new carrier, filling it there; back upright otherwise.</summary>
        public void Fill(IOLiquidCarrier? liquidCarrier)
        {
            if (renderer == null)
            {
                return;
            }

            // Despite its name, this holds the picture's current rotation, is moved one step by a
            // branch below and is written back at the end.
            Quaternion from = renderer.Node.Rotation;
            if (liquidCarrier == null)
            {
                from = Quat.RotateTowards(from, fromRotation, TiltStepDegrees);
                toFill = null;
                StopPourSound();
            }
            else if (liquidCarrier != toFill)
            {
                from = Quat.RotateTowards(from, toRotation, TiltStepDegrees);
                // Filling waits for exact equality, so it relies on RotateTowards returning the
                // target itself when less than a step remains. With a rotation of 30 and an
                // upright picture, that is the 20th frame.
                if (from == toRotation)
                {
                    liquidCarrier.FillLiquid(this, 0f);
                    toFill = liquidCarrier;
                    // A glass also runs its own FillIt routine, started only while its node is
                    // active in the scene.
                    if (liquidCarrier is IOGlass glass && glass.Node.ActiveInHierarchy)
                    {
                        glass.StartRoutine(glass.FillIt());
                    }
                }

                // The sound starts with the first frame of tilting, before anything is filled. The
                // flag then stops it from starting again each frame.
                if (!isPouringSoundPlayed)
                {
                    SoundManager? audio = SceneAudio;
                    if (audio != null)
                    {
                        audio.PlayOneShot(pourSound, 1f);
                    }

                    isPouringSoundPlayed = true;
                }
            }
            else
            {
                // This carrier has had its fill, so the picture tilts back even though the jug is
                // still over it.
                from = Quat.RotateTowards(from, fromRotation, TiltStepDegrees);
            }

            renderer.Node.Rotation = from;
        }

        /// <summary>Ends this vessel's pour sound, and no other sound of the scene.</summary>
        private void StopPourSound()
        {
            if (isPouringSoundPlayed && SceneAudio != null)
            {
                SceneAudio.Stop(pourSound);
            }

            isPouringSoundPlayed = false;
        }

        private void ShowScan(bool shown)
        {
            // A scan collider on the jug's own node is left alone, since switching that node off
            // would switch off the jug with it.
            if (scanCollider != null && scanCollider.Node != Node)
            {
                scanCollider.Node.SetActive(shown);
            }
        }
    }
}
