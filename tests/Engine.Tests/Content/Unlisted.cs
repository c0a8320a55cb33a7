namespace PlayIsles.Engine.Tests.Content;

/// <summary>A component no content world registers by itself.</summary>
public sealed class Unlisted : Component
{
}
