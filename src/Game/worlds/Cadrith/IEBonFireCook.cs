using Core;
using Core.Entities;

namespace Lorvik.Cadrith
{
    /// <summary>The cave's bonfire: taps change its fire; in its first state it burns the logs dropped on it.</summary>
    public class IEBonFireCook : IOSimpleTap
    {
        public override void Init()
        {
            base.Init();
            id = ID.BONFIRE;
            onReleaseFilter.Reset();
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            if (interactee is not IOLogWood log || currentState != 0 || log.IsBurning || log.IsComingBack)
            {
                return false;
            }

            log.TryDestroyLog();
            return true;
        }
    }
}
