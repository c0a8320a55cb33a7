namespace PlayIsles.Engine.Platform;

public enum DeviceType
{
    Unknown,
    Handheld,
    Desktop,
    Console,
}
