using System.Numerics;
using Core.Entities;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>A machine that counts the taps it is given.</summary>
public sealed class Lever : IObject
{
    public int taps;

    public override void Init()
    {
    }

    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        taps++;
        return true;
    }
}
