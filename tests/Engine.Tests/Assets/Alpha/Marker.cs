/*
 * Declares an empty component whose simple name also exists in Beta.
 */
namespace PlayIsles.Engine.Tests.Assets.Alpha;

public sealed class Marker : Component
{
}
