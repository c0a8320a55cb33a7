using Core;
using Core.Entities;

namespace Lorvik.Grindlewick
{
    /// <summary>The world's food: cuttable, used up for good, and taken by pots, mouths and the chameleon.</summary>
    public class IOEatableItem : IOEatableAdvanced
    {
        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.COOKING_POT, ID.CHARACTER_MOUTH, ID.CHAMELEON);
            cutable = true;
            respawnable = false;
        }
    }
}
