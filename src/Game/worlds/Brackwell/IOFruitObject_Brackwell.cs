using Core;

namespace BrackwellCastle.Object
{
    /// <summary>A castle ingredient that is a fruit: it combines, is chopped and served like the others.</summary>
    public class IOFruitObject_Brackwell : IOFoodObject_Brackwell
    {
        public override void Init()
        {
            base.Init();
            id = ID.FRUIT;
        }
    }
}
