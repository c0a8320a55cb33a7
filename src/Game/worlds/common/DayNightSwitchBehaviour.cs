using Lorvik.Tessary2;
using PlayIsles.Engine.Animation;

/// <summary>Put on a state of the day and night switch's animator: the switch takes no tap while that state plays.</summary>
public class DayNightSwitchBehaviour : StateBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex) => SetCanTap(animator, false);

    public override void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex) => SetCanTap(animator, true);

    private static void SetCanTap(Animator animator, bool canTap)
    {
        IODayNightSwitch? lever = animator != null ? animator.GetComponent<IODayNightSwitch>() : null;
        if (lever != null)
        {
            lever.CanTap = canTap;
        }
    }
}
