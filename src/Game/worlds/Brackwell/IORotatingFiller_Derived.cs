using System.Numerics;
using Core.Entities;
using Core.Systems;
using Lorvik.Grindlewick;
using PlayIsles.Engine;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// The pouring vessel made to pour into the castle's tilting vessels: dragged with its spout over one
    /// that is not full, its picture turns to the pouring angle and the vessel fills half a second later;
    /// the pour sound plays once a pour and only this vessel's own pour is ever stopped.
    /// </summary>
    public class IORotatingFiller_Derived : IORotatingFiller
    {
        public const string JuicePouringSound = "juice pouring";

        [NonSerialized]
        public bool isPouringSoundPlayed_D;

        [NonSerialized]
        private string? juicePouring;

        public override void Init()
        {
            base.Init();
            juicePouring = SceneAudio != null ? SceneAudio.GetAudioKey(JuicePouringSound, null) : null;
        }

        public override void IUpdate()
        {
            base.IUpdate();
            if (IsSelected)
            {
                Fill(GetRotatingObj_Brackwell());
            }
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (pointerId == draggingPointerId)
            {
                StopOwnPour();
            }

            return base.OnPointerUp(worldPoint, pointerId);
        }

        /// <summary>The castle vessels are filled through <see cref="Fill(IORotatingObj_Brackwell)"/>: no carrier of the base kind is ever poured into.</summary>
        public override IOLiquidCarrier? GetLiquidCarrier() => null;

        /// <summary>The first registered castle vessel the scan area overlaps that this vessel pours into.</summary>
        public virtual IORotatingObj_Brackwell? GetRotatingObj_Brackwell()
        {
            if (scanCollider == null || iSystem == null)
            {
                return null;
            }

            int count = scanCollider.Overlap(filter, scannedColliders);
            for (int i = 0; i < count; i++)
            {
                if (iSystem.GetIEntityByInstanceId(scannedColliders[i].InstanceId) is IORotatingObj_Brackwell vessel && PoursInto(vessel))
                {
                    return vessel;
                }
            }

            return null;
        }

        /// <summary>One pouring step: over no vessel the picture stands back and the pour ends; over a full one it stands back; else it pours.</summary>
        public void Fill(IORotatingObj_Brackwell? vessel)
        {
            if (vessel == null)
            {
                SetPicture(fromRotation);
                StopOwnPour();
                return;
            }

            if (vessel.isFilled())
            {
                SetPicture(fromRotation);
                return;
            }

            vessel.FillLiquid(liquidColor, 0.5f);
            SetPicture(toRotation);
            if (!isPouringSoundPlayed_D)
            {
                SoundManager? audio = SceneAudio;
                if (audio != null && juicePouring != null)
                {
                    audio.PlayOneShot(juicePouring, 1f);
                }

                isPouringSoundPlayed_D = true;
            }
        }

        /// <summary>Whether this vessel pours into <paramref name="vessel"/>.</summary>
        protected virtual bool PoursInto(IORotatingObj_Brackwell vessel) => true;

        private void SetPicture(Quaternion rotation)
        {
            if (renderer != null)
            {
                renderer.Node.Rotation = rotation;
            }
        }

        /// <summary>Ends this vessel's pour sound, and no other sound of the scene.</summary>
        private void StopOwnPour()
        {
            SoundManager? audio = SceneAudio;
            if (isPouringSoundPlayed_D && audio != null)
            {
                audio.Stop(juicePouring);
            }

            isPouringSoundPlayed_D = false;
        }
    }
}
