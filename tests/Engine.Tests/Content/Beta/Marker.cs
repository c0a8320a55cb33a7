/*
 * Supplies an empty component whose simple name also exists in Content.Alpha.
 */
namespace PlayIsles.Engine.Tests.Content.Beta;

public sealed class Marker : Component
{
}
