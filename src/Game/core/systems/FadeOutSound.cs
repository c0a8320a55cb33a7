using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

/// <summary>Brings its audio source in over one second when it starts.</summary>
public class FadeOutSound : Component
{
    [NonSerialized]
    public AudioSource? audioSource;

    protected override void OnStart()
    {
        audioSource = GetComponent<AudioSource>();
        if (audioSource != null)
        {
            StartRoutine(FadeAudioSource.StartFade(audioSource, 1f, 1f));
        }
    }
}
