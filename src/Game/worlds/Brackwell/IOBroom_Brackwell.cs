using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A broom that sweeps while held: its animation, or else its sweeping picture in place of its still
    /// one. It is pushed along the floor, not lifted above the finger as other things are, so it sweeps
    /// where it is pushed; and it is no rubbish: a bin does not take it.
    /// </summary>
    public class IOBroom_Brackwell : IOSObject_Brackwell
    {
        public const string SweepState = "anim1";
        public const string StillState = "anim0";

        public Animator? animator;

        /// <summary>The still picture and the sweeping one.</summary>
        public SceneNode[] States = [];

        public override void Init()
        {
            base.Init();
            if (animator == null)
            {
                animator = GetComponent<Animator>();
            }

            if (animator == null && (States is null || States.Length < 2 || States[0] == null || States[1] == null))
            {
                Log.Warning("Broom '" + Name + "' has neither an animator nor its two pictures: it does not sweep.");
            }
        }

        public override void OnSelected()
        {
            base.OnSelected();
            Sweep(true);
        }

        public override void OnReleased()
        {
            base.OnReleased();
            Sweep(false);
        }

        public override bool OnDump() => false;

        /// <summary>Kept on the floor under the finger: the bristles stay where the child pushes them.</summary>
        protected override IEnumerator Elevate()
        {
            yield break;
        }

        private void Sweep(bool sweeping)
        {
            if (animator != null)
            {
                animator.Play(sweeping ? SweepState : StillState);
                return;
            }

            if (States is null || States.Length < 2 || States[0] == null || States[1] == null)
            {
                return;
            }

            States[0].SetActive(!sweeping);
            States[1].SetActive(sweeping);
        }
    }
}
