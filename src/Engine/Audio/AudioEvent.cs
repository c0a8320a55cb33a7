namespace PlayIsles.Engine.Audio;

/// <summary>One thing an output was told, with the frame and frame time it happened at.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int VoiceId, string ClipName, string SourceName, float Volume, bool Loop, float Time, long Frame);
