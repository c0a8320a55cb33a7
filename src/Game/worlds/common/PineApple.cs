using Core;
using Core.Entities;

/// <summary>A pineapple, which goes onto an apple and is taken by the wall (the eatable's own filter is not taken).</summary>
public class PineApple : IOEatable
{
    /// <summary>
    /// The kind, an apple to go onto, and the wall: let go in the air it comes down to the wall's foot like
    /// every other thing, where with nothing else taking it the floor kept it hanging there.
    /// </summary>
    public override void Init()
    {
        id = ID.PINEAPPLE;
        onReleaseFilter.AddInteractors(ID.APPLE, ID.WALL);
    }
}
