using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using PlayIsles.Engine;

namespace Lorvik.Tessary2
{
    /// <summary>The body scanner: one at a time steps in to its hold point and is scanned, with its hum, while it stands there.</summary>
    public class IECharacterScan : IEntity
    {
        /// <summary>Where the scanned one stands, in the scanner's own space.</summary>
        public Vector3 holdPoint;

        public const string ScanSound = "Audio/body scanner";

        /// <summary>The scanning animation, shown while someone stands in the scanner.</summary>
        public SceneNode? ScnaAnim;

        [NonSerialized]
        private string? scanSound;

        public override bool TakesFromAbove => true;

        public override void Init()
        {
            id = ID.CHARACTER_SCAN_MACHINE;
            onReleaseFilter.AddInteractors(ID.CHARACTER);
            if (ScnaAnim == null)
            {
                Log.Warning("Scanner '" + Name + "' has no scanning animation: it scans unseen.");
            }

            ShowScan(false);
            SoundManager? audio = Audio();
            scanSound = audio != null ? audio.GetAudioKey(ScanSound, null) : null;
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
            SoundManager? audio = Audio();
            if (audio != null)
            {
                audio.PlayOneShot(scanSound, 1f);
            }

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

        private SoundManager? Audio() => iSystem != null ? iSystem.Audio.OrNone() : null;

        private void ShowScan(bool shown)
        {
            if (ScnaAnim != null)
            {
                ScnaAnim.SetActive(shown);
            }
        }
    }
}
