using System.Collections;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Cadrith
{
    /// <summary>
    /// The cave's cup: held under the running waterfall, or standing under it when it is turned on, it
    /// fills with water a second later, with the sound of the water going in; it is drunk at a mouth.
    /// </summary>
    public class IOGlassCadrith : IOGlass
    {
        public const float FillDelay = 1f;
        public const string FillSound = "water or juice pouring sound";

        [NonSerialized]
        private AudioClip? fillClip;

        [NonSerialized]
        public SpriteRenderer? fillerGlass;

        public Color liquidColor;

        [NonSerialized]
        private bool filling;

        public override void Init()
        {
            base.Init();
            id = ID.GLASS;
            onReleaseFilter.AddInteractors(ID.WATERFALL);
            SceneNode? liquid = Node.FindChild(FillerName);
            fillerGlass = liquid != null ? liquid.GetComponent<SpriteRenderer>() : null;
            SoundManager? audio = SceneAudio;
            fillClip = audio != null ? audio.GetAudioClip(FillSound) : null;
        }

        /// <summary>
        /// The waterfall has come on over the cup: it fills as if held in the water, and the water is heard
        /// going in each time, even when it comes on again while the cup is still filling from the last time.
        /// </summary>
        public void FillUnderWater()
        {
            if (filling && Node.ActiveInHierarchy)
            {
                OwnVoice.Play(this, SceneAudio, fillClip);
                return;
            }

            StartFilling();
        }

        private void StartFilling()
        {
            if (!filling && Node.ActiveInHierarchy)
            {
                StartRoutine(fill());
            }
        }

        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id == ID.WATERFALL)
            {
                StartFilling();
            }
            else if (interactor.id == ID.CHARACTER_MOUTH && !drinking)
            {
                StartRoutine(OnDrink(interactor));
            }

            return base.OnHover(interactor);
        }

        /// <summary>A second after the waterfall was met, the cup holds water, even when it was taken away meanwhile.</summary>
        public IEnumerator fill()
        {
            filling = true;
            // On its own voice: the cup's release under the water would cut it on the scene's.
            OwnVoice.Play(this, SceneAudio, fillClip);
            try
            {
                yield return Wait.Seconds(FillDelay);
                if (fillerGlass != null)
                {
                    fillerGlass.Color = liquidColor;
                }

                StartRoutine(FillIt());
            }
            finally
            {
                filling = false;
            }
        }
    }
}
