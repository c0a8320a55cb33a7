using System.Numerics;
using Core.Entities;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A castle tool that counts the frames it is dragged over one receiver, from just below its foot to
    /// just above its top, and acts on that receiver each time the count reaches <see cref="totalCount"/>.
    /// A rolling pin is rolled through the middle of the ball as well as along its edges.
    /// </summary>
    public class IOHoverObject_Brackwell : IOSObject_Brackwell
    {
        public const float BandHalfWidth = 1.5f;
        public const float BandBottom = -0.4f;
        public const float BandTop = 1f;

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

        /// <summary>One hover step over <paramref name="interactor"/>: counted inside its band, a new receiver starting from nought.</summary>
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
            if (inside)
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
