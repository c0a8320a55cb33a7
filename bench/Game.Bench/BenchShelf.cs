using Core;
using Core.Entities;

namespace PlayIsles.Game.Bench;

/// <summary>A surface that declines everything, so a drop walks past it to the next one.</summary>
public class BenchShelf : IEntity
{
    public override void Init() => id = ID.GROUNDSURFACE;
}
