using Core.Systems;
using PlayIsles.Engine.Audio;

namespace Tessary2
{
    /// <summary>
    /// The sound of a toy rolling under a finger: its clip starts when it moves and again each time it
    /// has played out while it still moves, so a long push is heard all along and a still one is not.
    /// </summary>
    public sealed class RollingSound
    {
        // Smaller moves in a frame are a finger's tremble, not a roll.
        private const float LeastMove = 0.002f;

        private float left;

        /// <summary>A frame of <paramref name="seconds"/> in which the toy moved <paramref name="distance"/>.</summary>
        public void Step(SoundManager? audio, AudioClip? clip, float distance, float seconds)
        {
            left -= seconds;
            if (MathF.Abs(distance) < LeastMove || left > 0f || clip == null || audio == null)
            {
                return;
            }

            audio.PlayOneShot(clip, 1f);
            left = clip.Length;
        }

        /// <summary>A new push starts the sound at its first move.</summary>
        public void Restart() => left = 0f;
    }
}
