using Core;
using Core.Entities;
using PlayIsles.Engine.Maths;

/// <summary>Packed food: eaten like any food, and it also rides belts, lies on surfaces and goes in bins.</summary>
public class IOFood : IOEatable
{
    public Color color;
    public Color color1;

    public override void Init()
    {
        base.Init();
        id = ID.FOOD;
        onReleaseFilter.AddInteractors(ID.GROUNDSURFACE, ID.CONVEYOR_BELT, ID.DUSTBIN, ID.GAP);
    }

    public void SetStatic(bool value) => isStatic = value;
}
