namespace PlayIsles.Engine.Audio;

/// <summary>
/// What the platform hears: voices started, stopped, paused, resumed and their volume changes. Volumes are
/// final (source volume, one-shot scale, mute and master volume applied). The world decides when a voice
/// ends from frame time and the clip's length, and stops it itself.
/// </summary>
public interface IAudioOutput
{
    void StartVoice(AudioPlayback playback);

    void StopVoice(int voiceId);

    void PauseVoice(int voiceId);

    void ResumeVoice(int voiceId);

    void SetVoiceVolume(int voiceId, float volume);
}
