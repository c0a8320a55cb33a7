using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using Library;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace Lorvik.Grindlewick
{
    /// <summary>A slide: what is put on it rests a moment where it was let go, then slides down to <see cref="moveTo"/>, which is heard.</summary>
    public class IESlide : IEntity
    {
        public const string SlideSound = "Audio/slide";

        // A saved place reads back within this of where it was written.
        private const float AtTheFoot = 0.01f;

        [NonSerialized]
        private AudioClip? slideClip;

        /// <summary>Kept for content; the slide starts from where the object was let go.</summary>
        public SceneNode? moveFrom;
        public SceneNode? moveTo;

        [NonSerialized]
        public LerpFunction? lerpFrom;

        [NonSerialized]
        public LerpFunction? lerpTo;

        public override void Init()
        {
            id = ID.SLIDE;
            lerpFrom = LerpFunction.GetLerpFunction(Easing.Linear, 0.05f, null);
            lerpFrom.OnFinish = StartSlide;
            lerpTo = LerpFunction.GetLerpFunction(Easing.Linear, 0.1f, null);
            slideClip = iSystem != null && iSystem.Audio != null ? iSystem.Audio.GetAudioClip(SlideSound) : null;
        }

        /// <summary>
        /// What is put on the slide rests, then slides down; one put back at the foot (a rider left there
        /// when the scene was left, taken back on the next visit) has nothing left to slide and stays there.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            if (LeavesHeldAt(interactee))
            {
                interactee.StopMove();
                interactee.Position = RideEnd(interactee);
                return true;
            }

            interactee.MoveTo(interactee.Position, lerpFrom, isLocal: false);
            return true;
        }

        /// <summary>The foot lies outside the slide's box: a rider standing there at its ride's end is still the slide's.</summary>
        public override bool LeavesHeldAt(IObject held)
        {
            ArgumentNullException.ThrowIfNull(held);
            if (moveTo == null)
            {
                return false;
            }

            Vector3 away = held.Position - RideEnd(held);
            return MathF.Abs(away.X) < AtTheFoot && MathF.Abs(away.Y) < AtTheFoot && MathF.Abs(away.Z) < AtTheFoot;
        }

        /// <summary>A slide may be written straight into a scene: its name finds it again for the rider's saved state.</summary>
        public override string GetPrefabGuidForStaticObject() => StaticGuidOrAuthoredName();

        /// <summary>The second leg: down to the foot of the slide, standing on its line.</summary>
        public void StartSlide(IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            if (moveTo == null)
            {
                return;
            }

            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, slideClip);
            iObject.MoveTo(RideEnd(iObject), lerpTo, isLocal: false);
        }

        /// <summary>Where a ride leaves <paramref name="rider"/>: at the foot, its bottom on the foot's line.</summary>
        private Vector3 RideEnd(IObject rider)
        {
            Vector3 foot = moveTo!.Position;
            Vector3 standing = rider.PositionAfterSettingBottom(foot.Y);
            return new Vector3(foot.X, standing.Y, foot.Z);
        }
    }
}
