using Core.Entities;

/// <summary>The common base of plain draggable objects.</summary>
public class IOSimple : IObject
{
    public override void Init() => id = Core.ID.SIMPLE;
}
