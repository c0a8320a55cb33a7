/*
 * Declares an empty component whose simple name also exists in Alpha.
 */
namespace PlayIsles.Engine.Tests.Assets.Beta;

public sealed class Marker : Component
{
}
