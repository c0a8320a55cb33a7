/*
 * Tilts the cutlery by 60 degrees when a press picks it up and turns it back when the same pointer
 * lets go. The turned flag pairs the two turns, so neither is applied twice in a row. Init looks
 * up the sound key that PlayPickSound plays in place of the base class's sound.
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;

namespace Lorvik.Grindlewick
{
    /// <summary>A spoon or fork that tilts in the hand while it is held.</summary>
    public class IOCutlery : IOSimple
    {
        public const string PickSound = "cutlery pick up";
        public const float HeldTurnDegrees = 60f;

        [NonSerialized]
        private bool turned;

        [NonSerialized]
        private string? cutlerySound;

        public override void Init()
        {
            base.Init();
            cutlerySound = SceneAudio != null ? SceneAudio.GetAudioKey(PickSound, null) : null;
        }

        /// <summary>Turns only when the press takes the cutlery, so a refused press leaves it as it lay.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            IObject? taken = base.OnPointerDown(worldPoint, pointerId);
            if (taken != null && !turned)
            {
                Turn(HeldTurnDegrees);
                turned = true;
            }

            return taken;
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            // Another finger's release leaves the tilt alone. The tilt is undone before the base
            // class handles the release.
            if (pointerId == draggingPointerId && turned)
            {
                Turn(-HeldTurnDegrees);
                turned = false;
            }

            return base.OnPointerUp(worldPoint, pointerId);
        }

        public override void PlayPickSound()
        {
            if (SceneAudio != null)
            {
                SceneAudio.PlayOneShot(cutlerySound, 1f);
            }
        }

        /// <summary>
        /// Multiplies onto the present rotation, so 60 and then -60 degrees cancel out whatever
        /// angle the piece lay at.
        /// </summary>
        private void Turn(float degrees) =>
            Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
    }
}
