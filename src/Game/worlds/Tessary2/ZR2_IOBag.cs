using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;

namespace Lorvik.Tessary2
{
    /// <summary>
    /// A travel bag that opens and shuts when tapped and closes when it goes into the overhead shelf;
    /// up there it takes no taps. It also rides the trolley, the belt and a seat.
    /// </summary>
    public class ZR2_IOBag : IOSimpleTap
    {
        public const string LandingSound = "heavy object drop";
        public const string PickUpSound = "pick up";

        /// <summary>The receiver that last took the bag.</summary>
        public IEntity? lastHandledBy;

        /// <summary>True while the bag lies in an overhead shelf (put there by hand or restored there).</summary>
        public bool IsOnOverheadShelf => parent != null && parent.id == ID.AirplaneShelf;

        public override void Init()
        {
            base.Init();
            id = ID.BAG;
            onReleaseFilter.AddInteractors(ID.CHAIR, ID.AirplaneShelf, ID.CONVEYOR_BELT, ID.TROLLEY);
            SoundManager? audio = SceneAudio;
            if (audio != null)
            {
                audio.GetAudioKey(LandingSound, null);
                audio.GetAudioKey(PickUpSound, null);
            }
        }

        /// <summary>
        /// The receiver decides; only when it took the bag is it remembered, and a shelf that took it
        /// shuts it. A shelf that refused leaves the bag as it was: the drop goes on elsewhere.
        /// </summary>
        public override bool OnHandleInteractor(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (!interactor.OnHandleInteractee(this))
            {
                return false;
            }

            lastHandledBy = interactor;
            if (interactor.id == ID.AirplaneShelf)
            {
                currentState = 1;
                UpdateState();
            }

            return true;
        }

        /// <summary>Not while stowed overhead, nor on what lies on the bag; else the next state.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            if (IsOnOverheadShelf)
            {
                return false;
            }

            foreach (IObject child in children)
            {
                if (child != null && child.IsOverlapPoint(worldPos))
                {
                    return false;
                }
            }

            currentState += 1;
            UpdateState();
            return true;
        }

        public override void PlayGroundHitSound() => Play(LandingSound);

        public override void PlayPickSound() => Play(PickUpSound);

        private void Play(string sound)
        {
            SoundManager? audio = SceneAudio;
            if (audio != null)
            {
                audio.PlayOneShot(sound, 1f);
            }
        }
    }
}
