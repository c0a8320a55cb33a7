using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// The gramophone: it takes one record at its hold point and, as an instrument, plays it (its
    /// animation, sparkles and its tune, over and over) while it lies there; the record is saved with it.
    /// </summary>
    public class IOGramophone : IOSimpleTap
    {
        public const string TuneSound = "Audio/gramophone";
        public const float TuneVolume = 0.6f;

        [NonSerialized]
        private AudioClip? tuneClip;

        [NonSerialized]
        private AudioSource? tunePlayer;

        public bool on;
        public SpriteRenderer? currentDiscRenderer;
        public IOGramophoneCD? currentDisc;

        [NonSerialized]
        public Animator? anim;

        public SceneNode? particles;
        public bool isInstrument;

        [NonSerialized]
        public IOGramophoneCD? cd;

        public Vector3 holdPoint;

        public override void Init()
        {
            id = ID.CD_HOLDER;
            anim = GetComponent<Animator>();
            isStatic = true;
            SoundManager? audio = SceneAudio;
            tuneClip = audio != null ? audio.GetAudioClip(TuneSound) : null;
            if (particles != null)
            {
                particles.SetActive(false);
            }
        }

        public bool IsOccupied() => RecordPlace.IsOccupied(Node);

        /// <summary>Kept for the templates; it does nothing.</summary>
        public void playMusic()
        {
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsOccupied() || interactee.id != ID.GRAMOPHONE_CD)
            {
                return false;
            }

            cd = interactee as IOGramophoneCD;
            RecordPlace.Take(this, interactee, holdPoint, isInstrument, anim, particles);
            PlayTune(true);
            return true;
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child is IOGramophoneCD record)
            {
                RecordPlace.Removed(record, isInstrument, anim, particles);
                PlayTune(false);
                if (ReferenceEquals(record, cd))
                {
                    cd = null;
                }
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            base.OnTap(worldPos, pointerId);
            return true;
        }

        /// <summary>The tap state, and the held records: the record lying on the gramophone.</summary>
        public override JsonNode? ToJSON(JsonNode? node) => HeldRecords.Write(this, base.ToJSON(node), Node);

        /// <summary>The state, and the saved record playing on the gramophone again in place of what it held.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            HeldRecords.Restore(this, node, Node, made =>
            {
                cd = made as IOGramophoneCD;
                RecordPlace.Seat(this, made, isInstrument, anim, particles);
                PlayTune(true);
            });
        }

        /// <summary>
        /// The record's tune, looping on the gramophone's own player while a record lies on it: the
        /// scene's player sounds one effect at a time and would cut it at the next one. Found playing
        /// when the room is entered again, it plays again, as the radio's tune does.
        /// </summary>
        private void PlayTune(bool playing)
        {
            if (!isInstrument)
            {
                return;
            }

            if (!playing)
            {
                if (tunePlayer != null)
                {
                    tunePlayer.Stop();
                }

                return;
            }

            SoundManager? audio = SceneAudio;
            if (tuneClip == null || (audio != null && audio.audioDisabled))
            {
                return;
            }

            if (tunePlayer == null)
            {
                tunePlayer = GetComponent<AudioSource>();
                if (tunePlayer == null)
                {
                    tunePlayer = Node.AddComponent<AudioSource>();
                }
            }

            tunePlayer.Stop();
            tunePlayer.Clip = tuneClip;
            tunePlayer.Loop = true;
            tunePlayer.Volume = TuneVolume;
            tunePlayer.Play();
        }
    }
}
