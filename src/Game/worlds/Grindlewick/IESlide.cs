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

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            interactee.SetParent(this, null);
            interactee.MoveTo(interactee.Position, lerpFrom, isLocal: false);
            return true;
        }

        /// <summary>The second leg: down to the foot of the slide, standing on its line.</summary>
        public void StartSlide(IObject iObject)
        {
            ArgumentNullException.ThrowIfNull(iObject);
            if (moveTo == null)
            {
                return;
            }

            OwnVoice.Play(this, iSystem != null ? iSystem.Audio : null, slideClip);
            Vector3 foot = moveTo.Position;
            Vector3 standing = iObject.PositionAfterSettingBottom(foot.Y);
            iObject.MoveTo(new Vector3(foot.X, standing.Y, foot.Z), lerpTo, isLocal: false);
        }
    }
}
