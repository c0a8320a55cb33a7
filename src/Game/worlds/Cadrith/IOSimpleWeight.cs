using Core;
using Core.Entities;

namespace Lorvik.Cadrith
{
    /// <summary>A heavy object: it follows the finger by <see cref="heaviness"/> a frame instead of the usual ten.</summary>
    public class IOSimpleWeight : IOSimple
    {
        public float heaviness = 2f;

        public override void Init()
        {
            base.Init();
            id = ID.SIMPLE;
            speedMultiplier = new System.Numerics.Vector2(heaviness, heaviness);
        }
    }
}
