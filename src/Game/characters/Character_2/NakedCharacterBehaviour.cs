namespace Core.Entities.Character_2
{
    /// <summary>
    /// A character drawn without clothes of its own: it wears hats and glasses but no body wear, so
    /// its wear record holds only "headWear" and "eyeWear".
    /// </summary>
    public class NakedCharacterBehaviour : CharacterBehaviour
    {
        /// <summary>Body wear (a baby's too) is refused and falls to the next receiver; everything else is the character's.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            if (interactee != null && interactee.id is ID.BODY_WEAR or ID.BABY_BODY_WEAR)
            {
                return false;
            }

            return base.OnHandleInteractee(interactee!);
        }
    }
}
