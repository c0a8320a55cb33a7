using Core;

/// <summary>A basket that stands only on grounds, hands, boundaries and plain objects: never on walls, surfaces or gaps.</summary>
public class IOShelf : IOBasket
{
    public override void Init()
    {
        base.Init();
        onReleaseFilter.RemoveInteractors(ID.WALL, ID.GROUNDSURFACE, ID.GAP);
    }
}
