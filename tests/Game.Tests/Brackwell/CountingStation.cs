using BrackwellCastle.Entity;
using Core;
using Core.Entities;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>A castle table top of no kind the castle's objects are dropped on, that counts the attachments and removals it hears of.</summary>
public sealed class CountingStation : IETableShelf_Brackwell
{
    [NonSerialized]
    public int attached;

    [NonSerialized]
    public int removed;

    public override void Init()
    {
        base.Init();
        id = ID.EMPTY;
    }

    public override void OnChildAttached(IEntity child)
    {
        base.OnChildAttached(child);
        attached++;
    }

    public override void OnChildRemoved(IEntity child)
    {
        base.OnChildRemoved(child);
        removed++;
    }
}
