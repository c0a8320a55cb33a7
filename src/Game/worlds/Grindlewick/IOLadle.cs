using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A ladle: dipped into a pot for half a second it takes the soup, held over a glass for half a second
    /// it pours it in, each heard. While dragged it scans under its spoon every frame and tilts its soup over glasses,
    /// pots and the stand it hangs on.
    /// </summary>
    public class IOLadle : IOLiquidCarrier, ILiquidFiller, HoldableLadle
    {
        public const string SpoonColliderName = "spoonCollider";
        public const int ScanBufferSize = 50;
        public const float DipSeconds = 0.5f;
        public const string DipSound = "Audio/ladle";
        public const string PourSound = "juice pouring";
        public const float TiltOverVessel = 20f;
        public const float TiltOverStand = 90f;
        public const float OffStandTurn = -90f;

        /// <summary>How far above a glass the spoon still pours into it: a child holds the ladle over the glass, not down inside it.</summary>
        public const float PourReach = 1.6f;

        [NonSerialized]
        public Quaternion startRot = Quaternion.Identity;

        [NonSerialized]
        public Quaternion startRotFiller = Quaternion.Identity;

        [NonSerialized]
        public Quaternion currentRot = Quaternion.Identity;

        [NonSerialized]
        public bool tilted;

        [NonSerialized]
        public bool alreadyTilted;

        [NonSerialized]
        public BoxCollider? spoonCollider;

        [NonSerialized]
        public Collider[] collidersC = new Collider[ScanBufferSize];

        [NonSerialized]
        public ContactFilter contactFilterC;

        [NonSerialized]
        public int counter;

        [NonSerialized]
        public int colliderCount;

        [NonSerialized]
        public bool filling;

        [NonSerialized]
        public bool removing;

        [NonSerialized]
        private AudioClip? dipClip;

        [NonSerialized]
        private AudioClip? pourClip;

        [NonSerialized]
        public Color liquidColor;

        public override void Init()
        {
            base.Init();
            id = ID.LADLE;
            onReleaseFilter.AddInteractors(ID.LADLE_STAND);
            startRot = Node.Rotation;
            SceneNode? spoon = Node.FindChild(SpoonColliderName);
            spoonCollider = spoon != null ? spoon.GetComponent<BoxCollider>() : null;
            if (spoonCollider == null)
            {
                Log.Warning("Ladle '" + Name + "' has no \"" + SpoonColliderName + "\": it neither takes nor pours soup.");
            }

            contactFilterC = ContactFilter.NoFilter;
            SoundManager? audio = SceneAudio;
            dipClip = audio != null ? audio.GetAudioClip(DipSound) : null;
            pourClip = audio != null ? audio.GetAudioClip(PourSound) : null;
            startRotFiller = filler != null ? filler.Node.Rotation : Quaternion.Identity;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (draggingPointerId == EMPTY && parent is IELadleStand)
            {
                Node.Rotation *= Quat.Euler(0f, 0f, OffStandTurn);
                currentRot = FillerRotation;
            }

            return base.OnPointerDown(worldPoint, pointerId);
        }

        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (pointerId == draggingPointerId && tilted)
            {
                Untilt();
            }

            return base.OnPointerUp(worldPoint, pointerId);
        }

        public override void IUpdate()
        {
            base.IUpdate();
            if (draggingPointerId == EMPTY || iSystem == null)
            {
                return;
            }

            colliderCount = Scan();
            for (int i = 0; i < colliderCount; i++)
            {
                IEntity? entity = iSystem.GetIEntityByInstanceId(collidersC[i].InstanceId);
                if (entity != null)
                {
                    Meet(entity);
                }
            }
        }

        public IEntity GetEntity() => this;

        public Color GetLiquidColor() => liquidColor;

        /// <summary>The registered entities under the spoon, nearest of each depth first.</summary>
        public IEnumerable<IEntity> GetInteractors()
        {
            int count = Scan();
            for (int i = 0; i < count; i++)
            {
                IEntity? entity = iSystem != null ? iSystem.GetIEntityByInstanceId(collidersC[i].InstanceId) : null;
                if (entity != null)
                {
                    yield return entity;
                }
            }
        }

        /// <summary>Hanging: emptied of soup it still shows, and back in the pose it hung in at the start.</summary>
        public void SetStartRotation()
        {
            if (filler != null && filler.Color != Color.Clear)
            {
                filler.Color = Color.Clear;
                liquidColor = Color.Clear;
            }

            tilted = false;
            Node.Rotation = startRot;
            if (filler != null)
            {
                filler.Node.Rotation = startRotFiller;
            }
        }

        /// <summary>Held in or just over the pot for half a second, the ladle takes the pot's soup; lifted away earlier, nothing.</summary>
        public IEnumerator OnFill(IOCookingPot pot)
        {
            ArgumentNullException.ThrowIfNull(pot);
            filling = true;
            try
            {
                float left = DipSeconds;
                while (left > 0f && Over(pot))
                {
                    yield return null;
                    left -= FrameTime.Delta;
                }

                if (left <= 0f)
                {
                    OwnVoice.Play(this, SceneAudio, dipClip);
                    FillLiquid(pot, 0f);
                    liquidColor = filler != null ? filler.Color : pot.GetLiquidColor();
                }
            }
            finally
            {
                filling = false;
            }
        }

        /// <summary>Held on or just over a glass for half a second, the ladle pours its soup in and is empty.</summary>
        public IEnumerator OnEmpty(IOGlass glass)
        {
            ArgumentNullException.ThrowIfNull(glass);
            removing = true;
            try
            {
                float left = DipSeconds;
                while (left > 0f && Over(glass))
                {
                    yield return null;
                    left -= FrameTime.Delta;
                }

                if (left <= 0f)
                {
                    OwnVoice.Play(this, SceneAudio, pourClip);
                    StartRoutine(glass.FillIt());
                    glass.FillLiquid(this, 0f);
                    if (filler != null)
                    {
                        filler.Color = Color.Clear;
                    }

                    // Emptied, the ladle has nothing more to pour until it is dipped again.
                    liquidColor = Color.Clear;
                }
            }
            finally
            {
                removing = false;
            }
        }

        /// <summary>True when the boxes overlap strictly in x and in y.</summary>
        public static bool Overlapping(Bounds b1, Bounds b2) => IOGlass.Overlapping(b1, b2);

        public static bool IsEmpty(Color color) => color.R == 0f && color.G == 0f && color.B == 0f && color.A == 0f;

        /// <summary>
        /// The hits of one depth are ordered by nearness to the spoon's place within the ladle (its local
        /// position, as the kitchen's ladles have always measured it).
        /// </summary>
        protected override Vector3 SortOrigin => spoonCollider != null ? spoonCollider.Node.LocalPosition : Vector3.Zero;

        private Quaternion FillerRotation => filler != null ? filler.Node.Rotation : Quaternion.Identity;

        private int Scan()
        {
            if (spoonCollider == null)
            {
                return 0;
            }

            // The scan reaches below the spoon by the pour's reach, in world terms: off its stand the ladle is turned on its side.
            Bounds spoon = spoonCollider.Bounds;
            Vector2 size = new(spoon.Size.X, spoon.Size.Y + PourReach);
            Vector2 center = new(spoon.Center.X, spoon.Center.Y - (PourReach / 2f));
            int found = World.Physics.OverlapBox(center, size, 0f, contactFilterC, collidersC);
            int count = 0;
            for (int i = 0; i < found; i++)
            {
                if (!collidersC[i].Node.IsChildOf(Node))
                {
                    collidersC[count++] = collidersC[i];
                }
            }

            SortColliders(count, collidersC);
            return count;
        }

        /// <summary>The ladle is over the vessel: its box meets the vessel's, reached up by the pour's reach.</summary>
        private bool Over(IEntity vessel)
        {
            BoxCollider? theirs = vessel.MainCollider();
            BoxCollider? mine = MainCollider();
            if (theirs == null || mine == null)
            {
                return false;
            }

            Bounds reach = theirs.Bounds;
            reach.SetMinMax(reach.Min, reach.Max + new Vector3(0f, PourReach, 0f));
            return Overlapping(reach, mine.Bounds);
        }

        private void Meet(IEntity entity)
        {
            if (entity.id == ID.GLASS || entity.id == ID.COOKING_POT)
            {
                if (!tilted)
                {
                    Tilt(TiltOverVessel);
                }

                alreadyTilted = true;
                // A dip that would change nothing (a glass already of this soup, a ladle already holding
                // the pot's) starts no pour, nor does one the ladle is not over yet (the spoon's scan
                // reaches wider than the ladle): that pour would end at once, and a new one be started
                // every frame, so a ladle held near them costs nothing a frame.
                if (entity is IOGlass glass && !removing && !IsEmpty(liquidColor) && (glass.fillerRenderer == null || glass.fillerRenderer.Color != liquidColor) && Over(glass))
                {
                    StartRoutine(OnEmpty(glass));
                }
                else if (entity is IOCookingPot pot && !filling && liquidColor != pot.GetLiquidColor() && Over(pot))
                {
                    StartRoutine(OnFill(pot));
                }
            }
            else if (entity.id == ID.LADLE_STAND)
            {
                if (!tilted)
                {
                    Tilt(TiltOverStand);
                }

                alreadyTilted = true;
            }
            else if (!alreadyTilted && tilted && counter > colliderCount)
            {
                Untilt();
            }

            if (counter > colliderCount)
            {
                counter = 0;
                alreadyTilted = false;
            }

            counter++;
        }

        private void Tilt(float degrees)
        {
            tilted = true;
            currentRot = FillerRotation;
            if (filler != null)
            {
                filler.Node.Rotation *= Quat.Euler(0f, 0f, degrees);
            }
        }

        private void Untilt()
        {
            tilted = false;
            if (filler != null)
            {
                filler.Node.Rotation = currentRot;
            }
        }
    }
}
