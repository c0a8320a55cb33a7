using Core.Entities.Character_2.Wearable;
using Core.StateManagement;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace Core.Entities.Character_2
{
    /// <summary>
    /// A small character of its own kind: carried in a character's hand, laid in beds, seated and
    /// bounced, but with no hands and no mouth. Its wear and skin slots stay as its template has them.
    /// </summary>
    public class BabyCharacterBehaviour : CharacterBehaviour
    {
        public BabyWearablesData babyWearablesData = new();

        /// <summary>Replaces the character's set-up: kind 105, no parts, its own receivers (a teleporter among them: a baby travels as a character does), standing with a random animation phase.</summary>
        public override void Init()
        {
            id = ID.BABY_CHARACTER;
            if (animator == null)
            {
                SceneNode? rig = Node.FindChild(RigName);
                animator = rig != null ? rig.GetComponent<Animator>() : null;
            }

            parts = [];
            onReleaseFilter.AddInteractors(
                ID.CHARACTER_PALETTE, ID.WALL, ID.GROUND, ID.CHAIR, ID.BED, ID.TRAMPOLINE, ID.SLIDE, ID.BOUNDARIES,
                ID.CHARACTER_SCAN_MACHINE, ID.COUNTER_SURFACE, ID.CHARACTER_HAND, ID.GAP, ID.PORTAL);
            StateManager? found = GetComponent<StateManager>();
            if (found != null)
            {
                stateManager = found;
                found.Init();
            }

            EnterState(CharacterState.STAND);
            if (animator != null && animator.HasParameter(OffsetParameter))
            {
                animator.SetFloat(OffsetParameter, World.Random.Range(0f, 1f));
            }
        }
    }
}
