using PlayIsles.Engine.Audio;

namespace PlayIsles.Engine.Testing;

/// <summary>Questions about what the recording output heard.</summary>
public static class AudioExpectations
{
    /// <summary>
    /// Whether the last voice of the named clip played to its end (or is still sounding): false when
    /// it was never started or was stopped early, as a clip cut by the next effect on the same source is.
    /// </summary>
    public static bool PlayedInFull(this RecordingAudioOutput recording, string clipName, float clipLength)
    {
        ArgumentNullException.ThrowIfNull(recording);
        AudioEvent? started = null;
        foreach (AudioEvent e in recording.Events)
        {
            if (e.Kind == AudioEventKind.Started && e.ClipName == clipName)
            {
                started = e;
            }
        }

        if (started is not { } voice)
        {
            return false;
        }

        foreach (AudioEvent e in recording.Events)
        {
            if (e.Kind == AudioEventKind.Stopped && e.VoiceId == voice.VoiceId)
            {
                return e.Time - voice.Time >= clipLength - 0.0001f;
            }
        }

        return true;
    }
}
