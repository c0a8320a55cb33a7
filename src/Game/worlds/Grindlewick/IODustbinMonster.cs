using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A monster bin that stays where it stands and swallows what is thrown in (with a puff and its
    /// sound). What cannot be thrown away it leaves to the next receiver, and a closed bin takes nothing.
    /// </summary>
    public class IODustbinMonster : IOSimple
    {
        public const string TrashClipPath = "Audio/trash";
        public const string TrashSound = "trash";

        public Vector3 baseLine;
        public bool isClosed;

        [NonSerialized]
        public AudioClip? trashClip;

        [NonSerialized]
        public Animator? animator;

        [NonSerialized]
        public ParticleEmitter? boom;

        public override void Init()
        {
            // The bin's sound is its template's, else "trash": never the plain objects' pick-up fall-back.
            string? configured = pickSound;
            base.Init();
            id = ID.DUSTBIN;
            onReleaseFilter.AddInteractors(ID.DUSTBIN_TOP);
            animator = GetComponentInChildren<Animator>(includeInactive: true);
            trashClip = World.Resources.Load<AudioClip>(TrashClipPath);
            boom = GetComponentInChildren<ParticleEmitter>(includeInactive: true);
            SoundManager? audio = SceneAudio;
            pickSound = audio != null ? audio.GetAudioKey(configured, TrashSound) : null;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        /// <summary>Open, the object is asked to dispose of itself; only when it does is it taken (sound and puff). Otherwise the drop goes on.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (isClosed || !interactee.OnDump())
            {
                return false;
            }

            SoundManager? audio = SceneAudio;
            if (!string.IsNullOrEmpty(pickSound) && audio != null)
            {
                audio.PlayOneShot(pickSound, 1f);
            }

            if (boom != null)
            {
                boom.Play();
            }

            return true;
        }
    }
}
