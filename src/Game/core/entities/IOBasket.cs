using Core;

/// <summary>A container that may be carried about and set down on grounds, walls, surfaces, hands and plain objects.</summary>
public class IOBasket : IOContainer
{
    /// <summary>
    /// How far above its rim the basket still takes what is let go over it: a child lets go of a toy over
    /// the basket, not inside it.
    /// </summary>
    public float dropReach;

    [NonSerialized]
    private bool reaching;

    // The basket keeps the sound names its template gives it.
    public override void Init()
    {
        id = ID.BASKET;
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL, ID.GROUNDSURFACE, ID.CHARACTER_HAND, ID.BOUNDARIES, ID.SIMPLE, ID.GAP);
        if (!reaching)
        {
            reaching = true;
            Core.Entities.DropReach.Grow(this, dropReach);
        }
    }
}
