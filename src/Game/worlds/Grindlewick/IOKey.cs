using Core;
using Core.Entities;

namespace Lorvik.Grindlewick
{
    /// <summary>The key of the gift boxes: passed over a closed box it opens it, which is heard.</summary>
    public class IOKey : IOSimple
    {
        public override void Init()
        {
            base.Init();
            id = ID.MYSTERY_KEY;
            onReleaseFilter.AddInteractors(ID.MYSTERY_BOX, ID.GIFT_BOX);
        }

        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id != ID.GIFT_BOX || interactor is not IOGiftBox box)
            {
                return false;
            }

            box.OpenWithKey();
            return true;
        }
    }
}
