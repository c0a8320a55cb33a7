using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;

namespace Lorvik.Tessary2
{
    /// <summary>The body scanner: one at a time steps in to its hold point and is scanned while it stands there.</summary>
    public class IECharacterScan : IEntity
    {
        /// <summary>Where the scanned one stands, in the scanner's own space.</summary>
        public Vector3 holdPoint;

        /// <summary>The scanning animation, shown while someone stands in the scanner.</summary>
        public SceneNode? ScnaAnim;

        public override void Init()
        {
            id = ID.CHARACTER_SCAN_MACHINE;
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            if (ScnaAnim == null)
            {
                Log.Warning("Scanner '" + Name + "' has no scanning animation: it scans unseen.");
            }

            ShowScan(false);
        }

        /// <summary>True while a character stands directly in the scanner.</summary>
        public bool IsOccupied()
        {
            foreach (SceneNode child in Node.Children)
            {
                if (child.GetComponent<CharacterBehaviour>() != null)
                {
                    return true;
                }
            }

            return false;
        }

        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsOccupied())
            {
                return false;
            }

            interactee.SetParent(this, null);
            ShowScan(true);
            Vector3 target = holdPoint;
            RestPoint? rest = interactee.GetComponent<RestPoint>();
            if (rest != null)
            {
                target -= new Vector3(rest.restPoint, 0f);
            }

            interactee.MoveTo(target, null, isLocal: true);
            return true;
        }

        public override void OnChildRemoved(IEntity child) => ShowScan(false);

        private void ShowScan(bool shown)
        {
            if (ScnaAnim != null)
            {
                ScnaAnim.SetActive(shown);
            }
        }
    }
}
