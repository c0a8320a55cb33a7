using Core;
using Core.Entities;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Object
{
    /// <summary>A pan or kettle for the stove: it steams while it stands on a burner whose knob is on.</summary>
    public class IOCookingVessel_Brackwell : IOSimple
    {
        /// <summary>The steam; none for a vessel that never steams.</summary>
        public ParticleEmitter? steam;

        public override void Init()
        {
            base.Init();
            id = ID.COOKING_VESSEL;
            onReleaseFilter.AddInteractors(ID.TABLE_SHELF);
            if (steam != null)
            {
                steam.Looping = false;
            }
        }

        /// <summary>Steam on loops and plays; off only stops the looping, so the puffs already out fade on their own.</summary>
        public void BurnerVessel(bool switching)
        {
            if (steam == null)
            {
                return;
            }

            steam.Looping = switching;
            if (switching && !steam.IsEmitting)
            {
                // An emitter whose last cycle ended still counts as playing while its puffs fade, and
                // would not start again: it is stopped first, keeping the puffs already out.
                steam.Stop();
                steam.Play();
            }
        }

        /// <summary>True while the steam loops.</summary>
        public bool IsSteaming => steam != null && steam.Looping;
    }
}
