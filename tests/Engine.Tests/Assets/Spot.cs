/*
 * Value type, so tests can compare whole entries by content.
 */
using System.Numerics;

namespace PlayIsles.Engine.Tests.Assets;

[Serializable]
public struct Spot
{
    public string name;
    public Vector2 offset;
}
