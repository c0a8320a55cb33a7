namespace PlayIsles.Engine.Audio;

/// <summary>What an output is asked to start: a voice of a clip from a source, at a volume, from an offset in seconds.</summary>
public readonly record struct AudioPlayback(int VoiceId, AudioClip Clip, string SourceName, float Volume, bool Loop, float Offset);
