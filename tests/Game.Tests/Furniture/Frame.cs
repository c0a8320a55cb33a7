using Core;
using Core.Entities;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>A picture frame: it hangs on walls and stands on grounds.</summary>
public sealed class Frame : IObject
{
    public override void Init()
    {
        id = ID.PICTURE_FRAME;
        onReleaseFilter.AddInteractors(ID.WALL, ID.GROUND);
    }
}
