using System.Numerics;
using Core;
using Core.Entities;

namespace PlayIsles.Game.Tests.Brackwell;

/// <summary>A receiver of no kind the castle's objects are dropped on, that takes whatever it is handed and counts the attachments and removals it hears of.</summary>
public sealed class CountingStation : IEntity
{
    [NonSerialized]
    public int attached;

    [NonSerialized]
    public int removed;

    public override void Init() => id = ID.EMPTY;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        interactee.SetParent(this, null);
        interactee.MoveTo(new Vector3(0f, 0.4f, -0.01f), null, isLocal: true);
        return true;
    }

    public override void OnChildAttached(IEntity child) => attached++;

    public override void OnChildRemoved(IEntity child) => removed++;
}
