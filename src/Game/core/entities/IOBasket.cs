using Core;

/// <summary>A container that may be carried about and set down on grounds, walls, surfaces, hands and plain objects.</summary>
public class IOBasket : IOContainer
{
    // The basket keeps the sound names its template gives it.
    public override void Init()
    {
        id = ID.BASKET;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.SIMPLE, ID.GAP);
    }
}
