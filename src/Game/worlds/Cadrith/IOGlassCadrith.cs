using System.Collections;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Lorvik.Cadrith
{
    /// <summary>The cave's cup: held under the running waterfall it fills with water a second later, and is drunk at a mouth.</summary>
    public class IOGlassCadrith : IOGlass
    {
        public const float FillDelay = 1f;

        [NonSerialized]
        public SpriteRenderer? fillerGlass;

        public Color liquidColor;

        [NonSerialized]
        private bool filling;

        public override void Init()
        {
            base.Init();
            id = ID.GLASS;
            onReleaseFilter.AddInteractors(ID.WATERFALL);
            SceneNode? liquid = Node.FindChild(FillerName);
            fillerGlass = liquid != null ? liquid.GetComponent<SpriteRenderer>() : null;
        }

        public override bool OnHover(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id == ID.WATERFALL && !filling)
            {
                StartRoutine(fill());
            }
            else if (interactor.id == ID.CHARACTER_MOUTH && !drinking)
            {
                StartRoutine(OnDrink(interactor));
            }

            return base.OnHover(interactor);
        }

        /// <summary>A second after the waterfall was met, the cup holds water, even when it was taken away meanwhile.</summary>
        public IEnumerator fill()
        {
            filling = true;
            try
            {
                yield return Wait.Seconds(FillDelay);
                if (fillerGlass != null)
                {
                    fillerGlass.Color = liquidColor;
                }

                StartRoutine(FillIt());
            }
            finally
            {
                filling = false;
            }
        }
    }
}
