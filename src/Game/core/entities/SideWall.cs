using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

/// <summary>A sloping wall whose edge runs from <see cref="p1"/> down to <see cref="p2"/>: what is let go on or above the slope drops onto it.</summary>
public class SideWall : IEWall
{
    public SceneNode? p1;
    public SceneNode? p2;
    public float yDown;
    public float limit;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        if (p1 == null || p2 == null)
        {
            return true;
        }

        Vector3 a = p1.Position;
        Vector3 b = p2.Position;
        Vector3 position = interactee.Position;
        float lineY = ((b.Y - a.Y) / (b.X - a.X) * (position.X - a.X)) + a.Y;
        lineY = lineY < b.Y ? b.Y : lineY > a.Y ? a.Y : lineY;
        if (position.Y >= lineY - yDown)
        {
            interactee.DropTo(MathF.Max(lineY - yDown, limit), Node.Position.Z - depth);
        }

        return true;
    }
}
