namespace PlayIsles.Engine.Tests.Assets;

/// <summary>A component no content world registers by itself.</summary>
public sealed class Unlisted : Component
{
}
