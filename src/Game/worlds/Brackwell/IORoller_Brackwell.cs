/*
 * Each hover step over a dough feeds the inherited counter, which calls back into the roller at
 * the seventh counted step to flatten that dough.
 */
using Core;
using Core.Entities;

namespace BrackwellCastle.Object
{
    /// <summary>The rolling pin: seven steps over a dough's edges roll it flat.</summary>
    public class IORoller_Brackwell : IOHoverObject_Brackwell
    {
        public const int StepsToRoll = 7;

        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.DOUGH);
            // Must be above zero, or the inherited counter never acts.
            totalCount = StepsToRoll;
        }

        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id == ID.DOUGH)
            {
                // The instance id restarts the count when the pin moves to another dough, so steps
                // over two doughs never add up.
                OnHoverInteractee(interactor, interactor.GetInstanceID());
            }

            return base.OnHover(interactor);
        }

        public override void OnHoverThisInteractee(IEntity interactor)
        {
            if (interactor is IODough_Brackwell dough)
            {
                dough.OnRollerHover(this);
            }
        }
    }
}
