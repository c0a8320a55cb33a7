using BrackwellCastle.Entity;
using Core;
using PlayIsles.Engine;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// The stove knob: state 0 is fire on, 1 off. On, the vessels standing on the burners it serves
    /// steam; off, they stop. A knob that only shows a steam picture shows or hides it instead. The
    /// fire follows the state however it was reached: a tap, the scene's start or a restored record.
    /// </summary>
    public class IOSwitchingFire_Brackwell : IOSimpleTap
    {
        public IEBurnerShelf_Brackwell?[] forSteamEffect = [];

        /// <summary>The steam picture of a knob that only shows steam.</summary>
        public SceneNode? steam;

        [NonSerialized]
        public bool shouldSmokeCome = true;

        public bool onlySteam;

        public bool IsOn => currentState == 0;

        public override void Init()
        {
            base.Init();
            if (onlySteam && steam == null)
            {
                Log.Warning("Stove knob '" + Name + "' shows only steam but has no steam picture.");
            }
            else if (!onlySteam && Array.Exists(forSteamEffect ?? [], static shelf => shelf == null))
            {
                Log.Warning("Stove knob '" + Name + "' lists a burner that is missing; it serves the others.");
            }

            ApplyFire();
        }

        public override void UpdateState()
        {
            base.UpdateState();
            ApplyFire();
        }

        /// <summary>Steam on or off on what this knob serves, as its state says.</summary>
        private void ApplyFire()
        {
            bool on = IsOn;
            shouldSmokeCome = on;
            if (onlySteam)
            {
                if (steam != null)
                {
                    steam.SetActive(on);
                }

                return;
            }

            foreach (IEBurnerShelf_Brackwell? shelf in forSteamEffect ?? [])
            {
                if (shelf == null || shelf.forSteamEffect == null)
                {
                    continue;
                }

                if (!on)
                {
                    shelf.forSteamEffect.BurnerVessel(false);
                }
                else if (shelf.onPlaceChecking)
                {
                    shelf.forSteamEffect.BurnerVessel(true);
                }
            }
        }
    }
}
