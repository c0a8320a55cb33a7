using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

namespace Core.Entities
{
    /// <summary>A tap: each tap switches its stream and pours water, one second later, into the carriers under it.</summary>
    public class IOWaterTap : IObject, ILiquidFiller
    {
        public const float PourSeconds = 1f;

        public Color liquidColor = new(0f, 0f, 1f, 1f);
        public SceneNode? watertap;
        public bool isTap;

        public override void Init()
        {
            id = ID.WATER_TAP;
            ShowStream();
        }

        /// <summary>Switches the stream; on or off, every carrier under the tap gets a pour.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            isTap = !isTap;
            ShowStream();
            foreach (IEntity entity in GetCastedInteractors())
            {
                if (entity is IOLiquidCarrier carrier)
                {
                    carrier.FillLiquid(this, PourSeconds);
                }
            }

            return true;
        }

        public IEntity GetEntity() => this;

        public Color GetLiquidColor() => liquidColor;

        public void FillWater(IEntity entity)
        {
            if (isTap && entity is IOLiquidCarrier carrier)
            {
                carrier.FillLiquid(this, PourSeconds);
            }
        }

        private void ShowStream()
        {
            if (watertap != null)
            {
                watertap.SetActive(isTap);
            }
        }
    }
}
