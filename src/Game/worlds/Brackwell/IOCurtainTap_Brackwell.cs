using System.Globalization;
using System.Numerics;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A curtain of tap states: in state 1 it stands at <see cref="pos2"/> (drawn open, behind), in every
    /// other at <see cref="pos1"/>. A tap swishes it; setting a state up at load or from a saved scene
    /// makes no sound.
    /// </summary>
    public class IOCurtainTap_Brackwell : IOSimpleTap
    {
        public const string CurtainSound = "curtain";

        public Vector3 pos1 = new(0f, 0f, -1f);
        public Vector3 pos2 = new(0f, 0f, 2f);

        [NonSerialized]
        public AudioSource? audioSource;

        [NonSerialized]
        private AudioClip? curtainClip;

        [NonSerialized]
        private bool tapping;

        public override void Init()
        {
            base.Init();
            audioSource = GetComponent<AudioSource>();
            curtainClip = SceneAudio != null ? SceneAudio.GetAudioClip(CurtainSound) : null;
            if (audioSource == null)
            {
                Log.Warning("Curtain '" + Name + "' has no audio source: it moves without a sound.");
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            tapping = true;
            try
            {
                return base.OnTap(worldPos, pointerId);
            }
            finally
            {
                tapping = false;
            }
        }

        /// <summary>The state's place, then its picture or animation; the sound only when a tap changed it and no animator trigger stands for it.</summary>
        public override void UpdateState()
        {
            if (totalStates > 0)
            {
                currentState = ((currentState % totalStates) + totalStates) % totalStates;
            }

            Node.LocalPosition = currentState == 1 ? pos2 : pos1;
            if (States is not null && States.Length != 0)
            {
                for (int i = 0; i < States.Length; i++)
                {
                    if (States[i] != null)
                    {
                        States[i].SetActive(i == currentState);
                    }
                }
            }
            else if (animator != null && tapTriggers is not null && currentState >= 0 && currentState < tapTriggers.Length && tapTriggers[currentState] is { } trigger)
            {
                if (trigger.Length == 0)
                {
                    animator.Play(AnimationPrefix + currentState.ToString(CultureInfo.InvariantCulture));
                }
                else
                {
                    animator.SetTrigger(trigger);
                }

                return;
            }

            if (tapping && audioSource != null)
            {
                audioSource.Clip = curtainClip;
                audioSource.Play();
            }
        }
    }
}
