using System.Numerics;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

namespace Core.Entities
{
    /// <summary>A tap: each tap switches its stream and pours water, one second later, into the carriers under it.</summary>
    public class IOWaterTap : IObject, ILiquidFiller
    {
        public const float PourSeconds = 1f;
        public const string DefaultPourSound = "water or juice pouring sound";
        public const string DefaultCloseSound = "Audio/switch";

        public Color liquidColor = new(0f, 0f, 1f, 1f);
        public SceneNode? watertap;
        public bool isTap;
        public string? pourSound = DefaultPourSound;
        public string? closeSound = DefaultCloseSound;

        public override void Init()
        {
            id = ID.WATER_TAP;
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            pourSound = audio != null ? audio.GetAudioKey(pourSound, null) : null;
            closeSound = audio != null ? audio.GetAudioKey(closeSound, null) : null;
            ShowStream();
        }

        /// <summary>Switches the stream; on or off, every carrier under the tap gets a pour.</summary>
        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            isTap = !isTap;
            ShowStream();
            if (iSystem != null && iSystem.Audio != null)
            {
                iSystem.Audio.PlayOneShot(isTap ? pourSound : closeSound, 1f);
            }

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
