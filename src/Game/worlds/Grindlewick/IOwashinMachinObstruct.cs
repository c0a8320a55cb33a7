using Core.Entities;
using Core.Systems;

namespace Lorvik.Grindlewick
{
    /// <summary>The invisible block in front of a washing machine: a fixture's foot block with the machine's sound to play.</summary>
    public class IOwashinMachinObstruct : FixtureFootBlock
    {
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
