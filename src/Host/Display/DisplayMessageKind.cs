namespace PlayIsles.Host.Display;

/// <summary>The first byte of every display-list message.</summary>
public enum DisplayMessageKind : byte
{
    /// <summary>Every record: the page drops what it had and takes these.</summary>
    Keyframe = 1,

    /// <summary>Only what changed since the previous message.</summary>
    Delta = 2,

    /// <summary>Nothing changed: the message is this byte and the frame number.</summary>
    Same = 3,
}
