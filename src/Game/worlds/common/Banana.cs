using Core;
using Core.Entities;

/// <summary>A banana: kind only, taken by the wall alone, with the sounds of its template.</summary>
public class Banana : IOEatable
{
    /// <summary>
    /// The kind, and the wall alone as a receiver: let go in the air it comes down to the wall's foot like
    /// every toy, where nothing taking it left it hanging there. The template's sounds are made ready to play.
    /// </summary>
    public override void Init()
    {
        id = ID.BANANA;
        onReleaseFilter.AddInteractors(ID.WALL);
        ResolveSounds();
    }
}
