using System.Collections;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace Lorvik.UI
{
    /// <summary>
    /// The zoom-and-fade between two views of a scene: <see cref="FadeOut"/> zooms the camera in and darkens
    /// the full-screen overlay (with its sound), <see cref="FadeIn"/> zooms back out and clears it, each
    /// over 20 frames at the default speed.
    /// </summary>
    public class TransitionManager : Component
    {
        public const float WideSize = 7.68f;
        public const float CloseSize = 3f;

        public InteractiveSystem? interactiveSystem;

        /// <summary>The camera's size when the view is clear: the scene's own, so the fade in leaves the view as the scene is drawn.</summary>
        public float wideSize = WideSize;

        /// <summary>The camera's size when the overlay is dark.</summary>
        public float closeSize = CloseSize;

        public float fadingSpeed = 0.05f;
        public Image? image;
        public AudioClip? transitionSound;
        public Color32 transparent = new(0, 0, 0, 0);

        public IEnumerator FadeOut()
        {
            SoundManager? sounds = interactiveSystem != null ? interactiveSystem.Audio : null;
            if (sounds != null && transitionSound != null)
            {
                sounds.PlayOneShot(transitionSound, 1f);
            }

            float step = 0f;
            while (step < 1f)
            {
                step = MathF.Min(step + fadingSpeed, 1f);
                Apply(Lerp(wideSize, closeSize, step), step);
                yield return null;
            }
        }

        public IEnumerator FadeIn()
        {
            float step = 0f;
            do
            {
                step = MathF.Min(step + fadingSpeed, 1f);
                Apply(Lerp(closeSize, wideSize, step), 1f - step);
                yield return null;
            }
            while (step < 1f);
        }

        private static float Lerp(float from, float to, float t) => from + ((to - from) * t);

        private void Apply(float orthographicSize, float alpha)
        {
            Camera? camera = interactiveSystem != null ? interactiveSystem.Camera : Camera.Main;
            if (camera != null)
            {
                camera.OrthographicSize = orthographicSize;
            }

            if (image != null)
            {
                Color color = image.Color;
                image.Color = new Color(color.R, color.G, color.B, alpha);
            }
        }
    }
}
