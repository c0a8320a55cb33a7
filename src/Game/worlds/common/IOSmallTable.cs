using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine;

/// <summary>
/// A small table that holds one thing on its top, like a seat; it stands on the floor, on a ground
/// surface or in a gap, and receives drops even while it is being carried.
/// </summary>
public class IOSmallTable : IOChair
{
    public List<SceneNode> children = [];

    /// <summary>
    /// How far above its drawn top a thing let go is still set on the table: a child lets go of a cup
    /// over the table, not inside its top.
    /// </summary>
    public float dropReach;

    [NonSerialized]
    private bool reaching;

    public override void Init()
    {
        base.Init();
        onReleaseFilter.AddInteractors(ID.GROUNDSURFACE, ID.GAP);
        children = [];
        ReachAbove();
    }

    public override void OnSelected()
    {
        base.OnSelected();
        BoxCollider? main = MainCollider();
        if (main != null)
        {
            main.Enabled = true;
        }
    }

    public override void OnChildAttached(IEntity child)
    {
        base.OnChildAttached(child);
        if (child is IObject && !children.Contains(child.Node))
        {
            children.Add(child.Node);
        }
    }

    /// <summary>What leaves the top leaves the table's list, and the seat is free again for the next thing.</summary>
    public override void OnChildRemoved(IEntity child)
    {
        if (child is IObject)
        {
            children.Remove(child.Node);
        }

        base.OnChildRemoved(child);
    }

    /// <summary>What stands on the top now, as the scene tree has it: never an object that has been lifted off.</summary>
    protected override IObject? Seated() => HeldRecords.First(Node);

    private void ReachAbove()
    {
        if (!reaching)
        {
            reaching = true;
            DropReach.Grow(this, dropReach);
        }
    }
}
