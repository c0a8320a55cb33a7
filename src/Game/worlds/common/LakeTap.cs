using Core.Entities;
using PlayIsles.Engine.Rendering;

/// <summary>A tap by the lake: a plain object whose water is a particle effect of the scene.</summary>
public class LakeTap : IOSimple
{
    public ParticleEmitter? waterTap;
}
