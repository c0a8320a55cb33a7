using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace BrackwellCastle.Entity
{
    /// <summary>
    /// A toilet seat switch driven by the scene's animations or controls: it shows the seat with a sound,
    /// the enabling sound and the disabling one in turn, shared by every seat switch of the run. A seat
    /// shown again while its scene is entered (its saved state restored) is silent and leaves the turn as it was.
    /// </summary>
    public class IEToiletHelper : Component
    {
        private static readonly WorldStatic<bool> OnOffSlot = new(static () => true);

        public SceneNode? seat;

        [NonSerialized]
        public AudioSource? forSound;

        public AudioClip? onEnableSnd;
        public AudioClip? onDisableSnd;

        /// <summary>Which sound the next seat shown makes: true the enabling one. One for every switch of the run.</summary>
        public static bool onOff
        {
            get => OnOffSlot.Value;
            set => OnOffSlot.Value = value;
        }

        public void EnableSeat()
        {
            if (seat != null)
            {
                seat.SetActive(true);
            }

            if (SceneBuilder.IsChangingScene)
            {
                return;
            }

            AudioClip? clip = onOff ? onEnableSnd : onDisableSnd;
            onOff = !onOff;
            if (forSound == null)
            {
                Log.Warning("Seat switch '" + Name + "' has no audio source: the seat shows without a sound.");
                return;
            }

            forSound.Clip = clip;
            forSound.Play();
        }

        public void DisableSeat()
        {
            if (seat != null)
            {
                seat.SetActive(false);
            }
        }

        protected override void OnCreate() => forSound = GetComponent<AudioSource>();
    }
}
