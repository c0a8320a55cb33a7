using System.Numerics;
using Core;
using Core.Entities;

/// <summary>A butterfly: let go anywhere, it stays there in the air at its own depth.</summary>
public class IOButterfly : IOSimple
{
    public float origZ;

    public override void Init()
    {
        base.Init();
        origZ = Node.Position.Z;
        id = ID.BUTTERFLY;
        onReleaseFilter.Reset();
    }

    public override void OnReleased()
    {
        Vector3 position = Position;
        Position = new Vector3(position.X, position.Y, origZ);
    }
}
