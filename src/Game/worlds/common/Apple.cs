using Core;
using Core.Entities;

/// <summary>An apple: kind only, so nothing takes it but the wall and what lists apples (a pineapple goes onto it).</summary>
public class Apple : IOEatable
{
    /// <summary>
    /// The kind, and the wall alone as a receiver: let go in the air it comes down to the wall's foot like
    /// every toy, where nothing taking it left it hanging there. The template's sounds are made ready to play.
    /// </summary>
    public override void Init()
    {
        id = ID.APPLE;
        onReleaseFilter.AddInteractors(ID.WALL);
        ResolveSounds();
    }
}
