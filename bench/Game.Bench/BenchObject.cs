using Core;
using Core.Entities;

namespace PlayIsles.Game.Bench;

/// <summary>A plain object that may be dropped on grounds and surfaces.</summary>
public class BenchObject : IObject
{
    public override void Init()
    {
        id = ID.SIMPLE;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.GROUNDSURFACE);
    }
}
