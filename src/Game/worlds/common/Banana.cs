using Core;
using Core.Entities;

/// <summary>A banana: kind only, with the empty filter and the sounds of its template.</summary>
public class Banana : IOEatable
{
    /// <summary>The kind alone (no base step sets a filter); the template's pick-up and landing sounds are made ready to play.</summary>
    public override void Init()
    {
        id = ID.BANANA;
        ResolveSounds();
    }
}
