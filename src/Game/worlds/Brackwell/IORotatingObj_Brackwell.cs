using System.Collections;
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A castle vessel that tilts while it is carried (to <see cref="rot"/>) and stands upright at rest
    /// (<see cref="startRot"/>, restored by the stands), with a liquid picture whose colour changes in one
    /// step at the end of a fill; alpha 1 means full.
    /// </summary>
    public class IORotatingObj_Brackwell : IOSObject_Brackwell
    {
        /// <summary>How much taller than its collider a vessel counts when set on a surface.</summary>
        public const float HeightMargin = 0.5f;

        /// <summary>The tilt while carried, in degrees.</summary>
        public float rot;

        /// <summary>The tilt at rest, in degrees.</summary>
        public float startRot;

        [NonSerialized]
        public Quaternion rotEuler = Quaternion.Identity;

        [NonSerialized]
        public Quaternion startRotEuler = Quaternion.Identity;

        [NonSerialized]
        public SceneNode? childTransform;

        /// <summary>The tilt turns <see cref="childTransform"/> (the picture) instead of the object.</summary>
        public bool child;

        [NonSerialized]
        public float height;

        [NonSerialized]
        public float sizeX;

        [NonSerialized]
        public float sizeY;

        /// <summary>The liquid: its colour is the liquid's, alpha 1 = full.</summary>
        public SpriteRenderer? filler;

        [NonSerialized]
        private bool fillPending;

        [NonSerialized]
        private Color fillColour;

        [NonSerialized]
        private float fillDuration;

        [NonSerialized]
        private float fillElapsed;

        [NonSerialized]
        private long fillStartFrame;

        /// <summary>What the tilt turns: the picture child when <see cref="child"/> is set and there is one, else the object.</summary>
        public SceneNode TurningNode => child && childTransform != null ? childTransform : Node;

        public override void Init()
        {
            base.Init();
            childTransform = FirstOwnChild();
            if (child && childTransform == null)
            {
                Log.Warning("Vessel '" + Name + "' has no picture child to tilt: the whole object tilts.");
            }

            height = Height + HeightMargin;
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                sizeX = main.Size.X;
                sizeY = main.Size.Y;
            }

            rotEuler = Quat.Euler(0f, 0f, rot);
            startRotEuler = Quat.Euler(0f, 0f, startRot);
        }

        /// <summary>Picked up: the drop collider turns a quarter (width and height swap) and the vessel takes its carried tilt.</summary>
        public override void OnSelected()
        {
            base.OnSelected();
            SetInteracteeCollider(sizeY, sizeX);
            SetObjectRotation();
        }

        /// <summary>The stored height is used, so a vessel set on a surface rests a little above its collider's line.</summary>
        public override Vector3 PositionAfterSettingBottom(float bottomInWorld)
        {
            Vector3 position = Node.Position;
            BoxCollider? main = MainCollider();
            float offsetY = main != null ? main.Offset.Y : 0f;
            return new Vector3(position.X, bottomInWorld + (height / 2f) - offsetY, position.Z);
        }

        public virtual void SetInteracteeCollider(float x, float y)
        {
            if (InteracteeCollider is BoxCollider drop)
            {
                drop.Size = new Vector2(x, y);
            }
        }

        /// <summary>The carried tilt, in world terms.</summary>
        public virtual void SetObjectRotation() => TurningNode.Rotation = rotEuler;

        public bool isFilled() => filler != null && filler.Color.A == 1f;

        /// <summary>True while a fill is on its way.</summary>
        public bool IsFilling => fillPending;

        /// <summary>The liquid's colour, clear without a liquid picture.</summary>
        public Color LiquidColour => filler != null ? filler.Color : Color.Clear;

        /// <summary>
        /// A fill: once more than <paramref name="duration"/> seconds have passed (at least one frame),
        /// the liquid takes <paramref name="colour"/> in one step. A fill of the same colour already on
        /// its way is left to finish (pourers ask again every frame they pour); one of another colour
        /// takes its place. The vessel's own frame step counts the time, so pouring costs no memory.
        /// </summary>
        public void FillLiquid(Color colour, float duration)
        {
            if (fillPending && fillColour == colour)
            {
                return;
            }

            if (fillPending)
            {
                OnFadeInEnded();
            }

            fillPending = true;
            fillColour = colour;
            fillDuration = duration;
            fillElapsed = 0f;
            fillStartFrame = FrameTime.FrameCount;
            OnFadeInStarted();
        }

        /// <summary>The fill as a routine: it starts <see cref="FillLiquid"/> and ends when the liquid has changed (or another fill took its place).</summary>
        public virtual IEnumerator FadeIn(Color colour, float duration)
        {
            FillLiquid(colour, duration);
            while (fillPending && fillColour == colour)
            {
                yield return null;
            }
        }

        public override void IUpdate()
        {
            base.IUpdate();
            if (!fillPending || FrameTime.FrameCount == fillStartFrame)
            {
                return;
            }

            fillElapsed += FrameTime.Delta;
            if (fillElapsed > fillDuration)
            {
                fillPending = false;
                if (filler != null)
                {
                    filler.Color = fillColour;
                }

                OnFadeInEnded();
            }
        }

        /// <summary>Called as a fill begins.</summary>
        protected virtual void OnFadeInStarted()
        {
        }

        /// <summary>Called as a fill ends, or gives way to another.</summary>
        protected virtual void OnFadeInEnded()
        {
        }

        /// <summary>The first child that is not one of the object's own colliders.</summary>
        private SceneNode? FirstOwnChild()
        {
            SceneNode touch = TouchCollider.Node;
            SceneNode drop = InteracteeCollider.Node;
            foreach (SceneNode node in Node.Children)
            {
                if (node != touch && node != drop)
                {
                    return node;
                }
            }

            return null;
        }
    }
}
