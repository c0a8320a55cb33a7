using Core;
using Core.Entities;

namespace PlayIsles.Game.Tests.Core;

/// <summary>A small placeable object: it may be dropped on grounds and surfaces.</summary>
public class Trinket : IObject
{
    public override void Init()
    {
        id = ID.SIMPLE;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.GROUNDSURFACE);
    }
}
