using Core.Entities;
using Core.Systems;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// An invisible block in front of a washing machine: what is let go there from its foot up goes to its
    /// foot, one unit nearer. A wall mount (a picture moved in scene creation) is the wall's to keep where
    /// it hangs, above the machine as anywhere.
    /// </summary>
    public class IOwashinMachinObstruct : IObject
    {
        public override void Init()
        {
        }

        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.Bottom < Bottom || interactee.isWallMount)
            {
                return false;
            }

            interactee.ComeDownToFoot(this, Bottom, Node.Position.Z - 1f);
            return true;
        }

        public void PlayAnimationSound(string sound)
        {
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            if (!string.IsNullOrEmpty(sound) && audio != null)
            {
                audio.PlayOneShot(sound, 1f);
            }
        }
    }
}
