using Core;
using Core.Entities;

namespace PlayIsles.Game.Bench;

/// <summary>Takes a running belt's row back two frames' worth every other frame, so its riders stay on it.</summary>
public class BeltRewinder : IObject
{
    public IOConveyorBelt? Belt { get; set; }

    private bool flip;

    public override void Init()
    {
        id = ID.SIMPLE;
        isStatic = true;
    }

    public override void IUpdate()
    {
        flip = !flip;
        if (flip && Belt != null)
        {
            Belt.MoveBelt(-2f * IOConveyorBelt.StepPerFrame);
        }
    }
}
