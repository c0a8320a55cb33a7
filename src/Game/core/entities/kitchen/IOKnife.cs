using System.Collections;
using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;

namespace Core.Entities
{
    /// <summary>A knife that cuts the cuttable food it is dragged over, showing its chop animation meanwhile.</summary>
    public class IOKnife : IOSimple
    {
        public SceneNode? knife;
        public SceneNode? knifeAnim;

        [NonSerialized]
        public bool playingAnim;

        public const string ChopSound = "knife chop";

        /// <summary>How far below its blade the knife reaches the food it is carried over: a child passes it over the food, not through it.</summary>
        public float cutReach = 1.2f;

        [NonSerialized]
        private bool reaching;

        [NonSerialized]
        private AudioClip? chopClip;

        public override void Init()
        {
            base.Init();
            id = ID.KNIFE;
            onReleaseFilter.AddInteractors(ID.EATABLE);
            SoundManager? audio = SceneAudio;
            chopClip = audio != null ? audio.GetAudioClip(ChopSound) : null;
            if (knife == null || knifeAnim == null)
            {
                Log.Warning("Knife '" + Name + "' lacks its still or animated picture: it cuts without showing the chop.");
            }
        }

        /// <summary>How far in front of a chopping board a knife let go over it comes down.</summary>
        public const float InFrontOfBoard = 0.05f;

        /// <summary>
        /// Let go over a chopping board (at it or above it), the knife comes down on the counter just in front of it: lying
        /// behind the board and the food on it, it would be hidden from the finger that wants it again.
        /// </summary>
        public override void OnReleased()
        {
            // Let go, the knife lands by its own shape, not by the reach it cuts with.
            Reach(false);
            IEChoppingPad? board = BoardUnder();
            if (board != null)
            {
                Vector3 front = PositionAfterSettingBottom(board.Bottom - (Top - Bottom) - InFrontOfBoard);
                Position = new Vector3(front.X, front.Y, Node.Position.Z);
            }

            base.OnReleased();
        }

        /// <summary>Carried, the knife reaches the food below its blade.</summary>
        public override void OnSelected()
        {
            base.OnSelected();
            Reach(true);
        }

        private void Reach(bool on)
        {
            if (on == reaching || cutReach <= 0f || InteracteeCollider is not PlayIsles.Engine.Physics.BoxCollider reach)
            {
                return;
            }

            float sign = on ? 1f : -1f;
            reach.Size += new Vector2(0f, sign * cutReach);
            reach.Offset -= new Vector2(0f, sign * cutReach / 2f);
            reaching = on;
        }

        private IEChoppingPad? BoardUnder()
        {
            if (iSystem == null || isStatic)
            {
                return null;
            }

            foreach (IEChoppingPad board in World.FindAll<IEChoppingPad>())
            {
                // Anywhere over the board, as a child lets go of it after passing it over the food there.
                if (board.iSystem == iSystem && Left < board.Right && Right > board.Left && Bottom >= board.Bottom)
                {
                    return board;
                }
            }

            return null;
        }

        /// <summary>Starts a cut over cuttable food; never settles on it.</summary>
        public override bool OnHover(IEntity interactor)
        {
            if (!playingAnim && interactor is IOEatableAdvanced { cutable: true } food)
            {
                StartRoutine(TryPlayAnimation(food));
            }

            return base.OnHover(interactor);
        }

        /// <summary>
        /// One cut: the food stops being cuttable at once, the chop plays for its clip's length, then
        /// the food is cut, unless it was destroyed meanwhile. The knife is usable again however the
        /// cut ends.
        /// </summary>
        public IEnumerator TryPlayAnimation(IOEatableAdvanced eatableInteractor)
        {
            ArgumentNullException.ThrowIfNull(eatableInteractor);
            playingAnim = true;
            eatableInteractor.cutable = false;
            bool finished = false;
            try
            {
                ShowChop(true);
                OwnVoice.Play(this, SceneAudio, chopClip);
                yield return Wait.Seconds(ChopLength());
                finished = true;
            }
            finally
            {
                if (!IsDestroyed)
                {
                    ShowChop(false);
                }

                playingAnim = false;
            }

            if (finished && IsStillThere(eatableInteractor))
            {
                eatableInteractor.ProcessCutting();
            }
        }

        private static bool IsStillThere(IOEatableAdvanced food) =>
            food != null && !food.IsDestroyPending && !food.Node.IsDestroyPending;

        private float ChopLength()
        {
            Animator? animator = knifeAnim != null ? knifeAnim.GetComponentInChildren<Animator>(includeInactive: true) : null;
            return animator != null ? animator.GetCurrentClipLength(0) : 0f;
        }

        private void ShowChop(bool chopping)
        {
            if (knife != null)
            {
                knife.SetActive(!chopping);
            }

            if (knifeAnim != null)
            {
                knifeAnim.SetActive(chopping);
            }
        }
    }
}
