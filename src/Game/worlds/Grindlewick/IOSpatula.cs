/*
 * Turns a spatula by IOLadle.OffStandTurn as it is taken off a ladle stand. Init keeps its first
 * rotation, which SetStartRotation puts back.
 */
using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine.Maths;

namespace Lorvik.Grindlewick
{
    /// <summary>A spatula that hangs on the ladle stand.</summary>
    public class IOSpatula : IOSimple, HoldableLadle
    {
        [NonSerialized]
        public Quaternion startRot = Quaternion.Identity;

        public override void Init()
        {
            base.Init();
            id = ID.SPATULA;
            onReleaseFilter.AddInteractors(ID.LADLE_STAND);
            startRot = Node.Rotation;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            // Checked before the base call, while parent still shows where the spatula rests. A
            // second finger during a drag adds no further turn.
            if (draggingPointerId == EMPTY && parent is IELadleStand)
            {
                Node.Rotation *= Quat.Euler(0f, 0f, IOLadle.OffStandTurn);
            }

            return base.OnPointerDown(worldPoint, pointerId);
        }

        public void SetStartRotation() => Node.Rotation = startRot;
    }
}
