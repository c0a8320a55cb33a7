/*
 * Supplies an empty component whose simple name also exists in Content.Beta.
 */
namespace PlayIsles.Engine.Tests.Content.Alpha;

public sealed class Marker : Component
{
}
