namespace PlayIsles.Engine.Animation;

/// <summary>
/// Code run as an animator enters and leaves a state. Each animator gets its own instances, made
/// from the state's behaviour type names (a public or non-public parameterless constructor) or
/// added with <see cref="Animator.AddBehaviour"/>.
/// </summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo state, int layerIndex)
    {
    }
}
