using Core;
using Core.Entities;

namespace PlayIsles.Game.Tests.Grounds;

/// <summary>A plain test object of a chosen kind, droppable on every receiver of the grounds.</summary>
public sealed class Crate : IObject
{
    public int kind = ID.SIMPLE;

    public override void Init()
    {
        id = kind;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.GROUNDSURFACE, ID.COUNTER_SURFACE, ID.BOUNDARIES, ID.GAP);
    }
}
