using Core;
using Core.Entities;

/// <summary>A pineapple, which goes only onto an apple (the eatable's own filter is not taken).</summary>
public class PineApple : IOEatable
{
    public override void Init()
    {
        id = ID.PINEAPPLE;
        onReleaseFilter.AddInteractors(ID.APPLE);
    }
}
