using Core;
using Core.Entities;

/// <summary>An apple: kind only, so nothing takes it but what lists apples (a pineapple goes onto it).</summary>
public class Apple : IOEatable
{
    /// <summary>The kind alone (no base step sets a filter); the template's pick-up and landing sounds are made ready to play.</summary>
    public override void Init()
    {
        id = ID.APPLE;
        ResolveSounds();
    }
}
