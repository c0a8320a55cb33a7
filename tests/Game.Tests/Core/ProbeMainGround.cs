using Core.Entities;

namespace PlayIsles.Game.Tests.Core;

/// <summary>A main ground that only notes that it was asked, so drop tests can tell the fallback ran.</summary>
public class ProbeMainGround : IEMainGround
{
    [NonSerialized]
    public List<string>? journal;

    public override bool OnHandleInteractee(IObject interactee)
    {
        journal?.Add("ground.take");
        return true;
    }
}
