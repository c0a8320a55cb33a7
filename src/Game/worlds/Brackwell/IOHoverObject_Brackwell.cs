using System.Numerics;
using Core.Entities;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A castle tool that counts the frames it is dragged over the lower or upper edge band of one
    /// receiver, and acts on that receiver each time the count reaches <see cref="totalCount"/>.
    /// </summary>
    public class IOHoverObject_Brackwell : IOSObject_Brackwell
    {
        public const float BandHalfWidth = 1.5f;
        public const float BandBottom = -0.4f;
        public const float BandTop = 1f;
        public const float LowerEdge = -0.2f;
        public const float UpperEdge = 0.8f;

        [NonSerialized]
        public int count;

        public int totalCount;

        [NonSerialized]
        public int interactorInstanceID = EMPTY;

        public override void OnSelected()
        {
            base.OnSelected();
            count = 0;
        }

        /// <summary>One hover step over <paramref name="interactor"/>: counted inside one of its edge bands, a new receiver starting from nought.</summary>
        public virtual void OnHoverInteractee(IEntity interactor, int instanceId)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            Vector3 p = interactor.Node.InverseTransformPoint(Node.Position);
            if (instanceId != interactorInstanceID)
            {
                count = 0;
                interactorInstanceID = instanceId;
            }

            bool inside = p.X > -BandHalfWidth && p.X < BandHalfWidth && p.Y > BandBottom && p.Y < BandTop;
            if (inside && (p.Y < LowerEdge || p.Y > UpperEdge))
            {
                count++;
            }

            // Without a count set there is nothing to reach: the tool never acts rather than acting on every step.
            if (totalCount > 0 && count == totalCount)
            {
                count = 0;
                OnHoverThisInteractee(interactor);
            }
        }

        /// <summary>What the tool does once the count is reached.</summary>
        public virtual void OnHoverThisInteractee(IEntity interactor)
        {
        }
    }
}
