/*
 * Tells recorded audio events apart; RecordingAudioOutput drops all but Started for voices not
 * sounding.
 */
namespace PlayIsles.Engine.Audio;

public enum AudioEventKind
{
    Started,
    Stopped,
    Paused,
    Resumed,
    VolumeChanged,
}
