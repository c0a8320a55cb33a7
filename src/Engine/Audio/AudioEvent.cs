namespace PlayIsles.Engine.Audio;

/// <summary>One thing an output was told, with the frame and frame time it happened at; <paramref name="Offset"/> is where in the clip a voice started.</summary>
public readonly record struct AudioEvent(AudioEventKind Kind, int VoiceId, string ClipName, string SourceName, float Volume, bool Loop, float Offset, float Time, long Frame);
