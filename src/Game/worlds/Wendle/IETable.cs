using Core.Entities;

namespace Wendle
{
    /// <summary>
    /// A table drawn on the back wall: what is let go with its bottom between the table's bottom and
    /// <c>tableHalf</c> above its origin stands on the floor line in front of it; it never takes the
    /// object it is part of.
    /// </summary>
    public class IETable : Lorvik.Grindlewick.IETable
    {
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return interactee.Node != Node.Parent && base.OnHandleInteractee(interactee);
        }
    }
}
