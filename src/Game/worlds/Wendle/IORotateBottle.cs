using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;

namespace Wendle
{
    /// <summary>
    /// A bottle that pours while held: it tips over, and every glass under its mouth gets its colour,
    /// with a stream and a looping pour sound; away from glasses the stream stops after a while.
    /// </summary>
    public class IORotateBottle : IOSimple, ILiquidFiller
    {
        public const string WaterfallResource = "waterfall";
        public const string PourClipPath = "Audio/WaterPour";
        public const string LidName = "LidCollider";
        public const string SoundName = "Sound";
        public const float PouringAngle = 120f;
        public const float FillSeconds = 1f;
        public const int ChecksBeforeDry = 50;

        /// <summary>
        /// How far down from the mouth the sensor finds a glass: a child holds the mouth over the glass, on
        /// its rim or up to a unit above it, and the stream falls that far.
        /// </summary>
        public const float PourReach = 1.3f;

        /// <summary>How far the stream's picture falls from its top, the mouth, at its drawn size.</summary>
        public const float StreamLength = 0.68f;

        /// <summary>How far into the glass below its rim the stream is drawn.</summary>
        public const float StreamIntoGlass = 0.15f;

        public Color liquidColor;
        public Vector3 lidPosition;
        public float waterFallZ;
        public Vector3 flowAnimation;

        [NonSerialized]
        public Quaternion startRotation = Quaternion.Identity;

        public Vector3 rotate;

        [NonSerialized]
        public SceneNode? waterFall;

        [NonSerialized]
        public IOLiquidCarrier? liquidCarrier;

        [NonSerialized]
        public BoxCollider? lidCollider;

        [NonSerialized]
        public SceneNode? lidTransform;

        [NonSerialized]
        public Collider[] collidersC = new Collider[OverlapBufferSize];

        [NonSerialized]
        public ContactFilter contactFilterC;

        [NonSerialized]
        public int counter;

        [NonSerialized]
        public SceneNode? soundObj;

        [NonSerialized]
        public SceneNode? bottlegameobject;

        [NonSerialized]
        public bool selected;

        [NonSerialized]
        private int hitCount;

        [NonSerialized]
        private bool sortingFromLid;

        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.GLASS, ID.WALL);
            startRotation = Node.LocalRotation;
            waterFall = MakeStream();
            waterFall.SetActive(false);
            waterFall.LocalRotation = Quat.Euler(0f, 0f, waterFallZ);
            bottlegameobject = World.CreateNode(LidName, Node);
            bottlegameobject.LocalPosition = lidPosition;
            // The sensor hangs from the mouth the way the stream falls, down to the pour's reach.
            bottlegameobject.LocalRotation = Quat.Euler(0f, 0f, waterFallZ);
            lidCollider = bottlegameobject.AddComponent<BoxCollider>();
            lidCollider.Size = new Vector2(0.3f, PourReach);
            lidCollider.Offset = new Vector2(0f, 0.1f - (PourReach / 2f));
            lidCollider.IsTrigger = true;
            // The mouth only looks for glasses while the bottle is held.
            bottlegameobject.SetActive(false);
            contactFilterC = ContactFilter.NoFilter with { UseTriggers = true };
            soundObj = CreateChildSound();
            soundObj.SetActive(false);
        }

        /// <summary>The node "Sound": the looping pour, playing whenever the node is shown.</summary>
        public SceneNode CreateChildSound()
        {
            SceneNode sound = World.CreateNode(SoundName, Node);
            AudioSource source = sound.AddComponent<AudioSource>();
            source.Clip = World.Resources.Load<AudioClip>(PourClipPath);
            source.Loop = true;
            source.PlayOnEnable = true;
            return sound;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            if (base.OnPointerDown(worldPoint, pointerId) == null)
            {
                return null;
            }

            selected = true;
            counter = 0;
            bottlegameobject!.SetActive(true);
            waterFall!.LocalPosition = flowAnimation;
            Node.LocalRotation = Quat.Euler(0f, 0f, PouringAngle);
            return this;
        }

        /// <summary>
        /// The finger that holds it lifts: the bottle stands up again before it is let go, so it settles
        /// upright where it lands; the release goes on to the objects under the finger.
        /// </summary>
        public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
        {
            if (pointerId != draggingPointerId)
            {
                return null;
            }

            selected = false;
            StopPouring();
            bottlegameobject!.SetActive(false);
            Node.LocalRotation = startRotation;
            base.OnPointerUp(worldPoint, pointerId);
            return null;
        }

        public override void IUpdate()
        {
            base.IUpdate();
            if (!selected)
            {
                return;
            }

            int count = QueryLid();
            if (count == 0)
            {
                CountDry();
            }

            for (int i = 0; i < count; i++)
            {
                IEntity? entity = LidEntityAt(i);
                if (entity == null)
                {
                    continue;
                }

                liquidCarrier = entity as IOLiquidCarrier;
                if (liquidCarrier != null)
                {
                    ShowPouring(true);
                    FitStream(liquidCarrier);
                    if (!HoldsOurColour(liquidCarrier))
                    {
                        liquidCarrier.FillLiquid(this, FillSeconds);
                    }

                    counter = 0;
                }
                else
                {
                    CountDry();
                }
            }
        }

        public IEntity GetEntity() => this;

        public Color GetLiquidColor() => liquidColor;

        /// <summary>The registered entities under the mouth, nearest first within runs of close depths.</summary>
        public IEnumerable<IEntity> GetInteractors()
        {
            int count = QueryLid();
            for (int i = 0; i < count; i++)
            {
                IEntity? entity = LidEntityAt(i);
                if (entity != null)
                {
                    yield return entity;
                }
            }
        }

        /// <summary>Hits of close depths are ordered by their distance from the mouth.</summary>
        protected override Vector3 SortOrigin => sortingFromLid && bottlegameobject != null ? bottlegameobject.Position : base.SortOrigin;

        private int QueryLid()
        {
            if (lidCollider == null || !lidCollider.Node.ActiveInHierarchy)
            {
                return hitCount = 0;
            }

            hitCount = World.Physics.Overlap(lidCollider, contactFilterC, collidersC);
            sortingFromLid = true;
            try
            {
                SortColliders(hitCount, collidersC);
            }
            finally
            {
                sortingFromLid = false;
            }

            return hitCount;
        }

        private IEntity? LidEntityAt(int index)
        {
            if (index >= hitCount || iSystem == null || collidersC[index] == null)
            {
                return null;
            }

            return iSystem.GetIEntityByInstanceId(collidersC[index].InstanceId);
        }

        /// <summary>A glass already showing the bottle's colour gains nothing from another pour: none is started.</summary>
        private bool HoldsOurColour(IOLiquidCarrier carrier) => carrier.filler != null && carrier.filler.Color == liquidColor;

        /// <summary>A check that met no glass; past the limit the stream stops.</summary>
        private void CountDry()
        {
            counter += 1;
            if (counter > ChecksBeforeDry)
            {
                ShowPouring(false);
            }
        }

        private void ShowPouring(bool shown)
        {
            if (waterFall != null && waterFall.ActiveSelf != shown)
            {
                waterFall.SetActive(shown);
            }

            if (soundObj != null && soundObj.ActiveSelf != shown)
            {
                soundObj.SetActive(shown);
            }
        }

        /// <summary>The stream falls from the mouth to just inside the glass it pours into, however high the mouth is held.</summary>
        private void FitStream(IOLiquidCarrier carrier)
        {
            if (waterFall == null || bottlegameobject == null)
            {
                return;
            }

            float fall = bottlegameobject.Position.Y - (carrier.Top - StreamIntoGlass);
            float length = Math.Clamp(fall, StreamIntoGlass, PourReach + StreamIntoGlass);
            waterFall.LocalScale = new Vector3(1f, length / StreamLength, 1f);
        }

        private void StopPouring()
        {
            ShowPouring(false);
            counter = 0;
            liquidCarrier = null;
        }

        /// <summary>The stream from the built-in "waterfall", or a bare node when the resource is missing.</summary>
        private SceneNode MakeStream()
        {
            Template? stream = World.Resources.Contains(WaterfallResource) ? World.Resources.Load<Template>(WaterfallResource) : null;
            if (stream == null)
            {
                Log.Warning("Bottle '" + Name + "': the built-in \"" + WaterfallResource + "\" is missing; it pours without a stream.");
                return World.CreateNode(WaterfallResource, Node);
            }

            SceneNode made = stream.Instantiate(Node);
            made.Name = WaterfallResource;
            return made;
        }
    }
}
