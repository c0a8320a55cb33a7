using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A radio that stands where it is: each tap tunes the next of its stations (its sound and its
    /// picture), and one state past the last turns it off, with its notes gone until the next tap.
    /// </summary>
    public class IORadio_Grindlewick : IOSimple
    {
        public GrindlewickRadioAudio[] data = [];
        public SpriteRenderer? bodyRenderer;
        public int currentState;
        public int totalStates;
        public SceneNode? particleSystem;

        public override void Init()
        {
            base.Init();
            data ??= [];
            totalStates = data.Length;
            SoundManager? audio = SceneAudio;
            foreach (GrindlewickRadioAudio station in data)
            {
                if (station is not null)
                {
                    station.soundName = audio != null ? audio.GetAudioKey(station.soundName, null) : null;
                }
            }

            UpdateState();
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => null;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            currentState = (currentState + 1) % (totalStates + 1);
            UpdateState();
            GrindlewickRadioAudio? station = currentState < data.Length ? data[currentState] : null;
            SoundManager? audio = SceneAudio;
            if (station is not null && !string.IsNullOrEmpty(station.soundName) && audio != null)
            {
                audio.PlayOneShot(station.soundName, 1f);
            }

            return true;
        }

        /// <summary>The last state (off) hides the notes; every station shows them and its picture.</summary>
        public void UpdateState()
        {
            bool off = currentState == totalStates;
            if (particleSystem != null)
            {
                particleSystem.SetActive(!off);
            }

            GrindlewickRadioAudio? station = !off && currentState >= 0 && currentState < data.Length ? data[currentState] : null;
            if (station is not null && station.bodySprite != null && bodyRenderer != null)
            {
                bodyRenderer.Sprite = station.bodySprite;
            }
        }

        /// <summary>One station of the radio: the sound it plays and the radio's picture while tuned to it.</summary>
        [Serializable]
        public class GrindlewickRadioAudio
        {
            public string? soundName = string.Empty;
            public Sprite? bodySprite;
        }
    }
}
