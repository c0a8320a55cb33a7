using PlayIsles.Engine;
namespace Core.Entities.FourLegged
{
    /// <summary>A part of a four-legged animal that receives drops of its own (its back seat, its mouth).</summary>
    public abstract class FourLeggedPart : IEntity
    {
        [NonSerialized]
        public FourLeggedBehaviour? fourLegged;

        /// <summary>Belongs to <paramref name="owner"/> and works in its interactive system.</summary>
        public virtual void ReInitialize(FourLeggedBehaviour owner)
        {
            ArgumentNullException.ThrowIfNull(owner);
            fourLegged = owner;
            SetISystem(owner.iSystem.OrNone());
        }

        /// <summary>The owning animal, found above the part when it was registered before its animal.</summary>
        protected FourLeggedBehaviour? Owner()
        {
            if (fourLegged == null)
            {
                FourLeggedBehaviour? above = GetComponentInParent<FourLeggedBehaviour>(includeInactive: true);
                fourLegged = above.OrNone();
            }

            return fourLegged;
        }

        /// <summary>Plays an animator state of the animal at once, when it has an animator and the state is named.</summary>
        protected void PlayOnAnimal(string? state)
        {
            FourLeggedBehaviour? owner = Owner();
            if (owner != null && !string.IsNullOrEmpty(state))
            {
                owner.PlayAnimation(state);
            }
        }
    }
}
