using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>A draggable object whose child picture "filler" takes the colour of the liquid poured into it.</summary>
    public class IOLiquidCarrier : IOSimple
    {
        public const string FillerName = "filler";

        [NonSerialized]
        public SpriteRenderer? filler;

        [NonSerialized]
        public ILiquidFiller? liquidFiller;

        public override void Init()
        {
            base.Init();
            SceneNode? child = Node.FindChild(FillerName);
            filler = child != null ? child.GetComponent<SpriteRenderer>() : null;
            if (filler != null)
            {
                filler.Color = Color.Clear;
            }
        }

        /// <summary>Pours the filler's liquid in after <paramref name="waitTime"/> seconds; one pour at a time.</summary>
        public void FillLiquid(ILiquidFiller? liquidFiller, float waitTime)
        {
            if (liquidFiller is null || this.liquidFiller is not null || !Node.ActiveInHierarchy)
            {
                return;
            }

            this.liquidFiller = liquidFiller;
            StartRoutine(Pour(waitTime));
        }

        private IEnumerator Pour(float waitTime)
        {
            try
            {
                while (waitTime > 0f)
                {
                    if (liquidFiller is null)
                    {
                        yield break;
                    }

                    waitTime -= FrameTime.Delta;
                    yield return null;
                }

                if (filler != null && liquidFiller is not null)
                {
                    filler.Color = liquidFiller.GetLiquidColor();
                }
            }
            finally
            {
                liquidFiller = null;
            }
        }
    }
}
