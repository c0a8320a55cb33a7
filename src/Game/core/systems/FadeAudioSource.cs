using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;

/// <summary>Fades an audio source in.</summary>
public static class FadeAudioSource
{
    /// <summary>The fade always starts from this volume, whatever the source had.</summary>
    public const float StartVolume = 0.2f;

    /// <summary>Raises the source's volume linearly from <see cref="StartVolume"/> to <paramref name="targetVolume"/> over <paramref name="duration"/> seconds of frame time.</summary>
    public static IEnumerator StartFade(AudioSource audioSource, float duration, float targetVolume)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            if (audioSource == null)
            {
                yield break;
            }

            elapsed += FrameTime.Delta;
            audioSource.Volume = Mathx.Lerp(StartVolume, targetVolume, Mathx.Clamp01(elapsed / duration));
            yield return null;
        }
    }
}
