using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace Core.Entities
{
    /// <summary>
    /// Food that can be cut, juiced, cooked and combined. Every such step puts another template in
    /// its place; the used-up item is destroyed when it was made at run time (<see cref="spawnable"/>),
    /// else it waits out of sight and comes back to its start five seconds later.
    /// </summary>
    public class IOEatableAdvanced : IOEatable
    {
        /// <summary>How long a used-up authored item stays away before it comes back.</summary>
        public const float ReturnSeconds = 5f;

        public const string SpawnableKey = "spawnable";

        public IObject? cuttedPrefab;
        public IObject? preparedEatablePrefab;
        public IObject[] processedEatable = [];
        public Color juiceColor;
        public Color eatableColor;
        public bool spawnable;
        public bool cutable;
        public bool juiceable;
        public bool prepared;
        public bool cutted;
        public bool interactableWithPot;

        [NonSerialized]
        public int eatableId;

        [NonSerialized]
        public int index;

        [NonSerialized]
        public SpriteRenderer[] spriteRenderers = [];

        public Vector3 deltaPosForChangePosition = new(0f, 100f, 0f);

        // Replaced once until it comes back: a second use begun meanwhile (a knife's cut that ends while
        // the oven bakes it) would make a second product and send it away twice, the second time out of
        // the hand or off the place it was put after the first return.
        [NonSerialized]
        private bool beingReplaced;

        public bool Cutable
        {
            get => cutable;
            set => cutable = value;
        }

        public bool Juiceable => juiceable;

        public bool Prepared => prepared;

        public bool Cutted => cutted;

        public bool InteractableWithPot => interactableWithPot;

        public static bool IsDefaultColor(Color color) => color.R == 0f && color.G == 0f && color.B == 0f && color.A == 0f;

        public override void Init()
        {
            base.Init();
            onReleaseFilter.AddInteractors(ID.CHOPPING_PAD, ID.JUICER, ID.OVEN, ID.EATABLE, ID.SIMPLE_PLATE);
            spriteRenderers = [.. GetComponentsInChildren<SpriteRenderer>(includeInactive: true)];
            if (!IsDefaultColor(juiceColor))
            {
                if (IsDefaultColor(eatableColor))
                {
                    eatableColor = juiceColor;
                    interactableWithPot = true;
                }

                juiceable = true;
            }
            else if (!IsDefaultColor(eatableColor))
            {
                interactableWithPot = true;
            }

            eatableId = Node.InstanceId;
        }

        /// <summary>Another food dropped on this one: both make their first common product in this item's place.</summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.id != ID.EATABLE || interactee is not IOEatableAdvanced dropped)
            {
                return false;
            }

            if (dropped.Node.InstanceId == eatableId || !IsMatch(dropped))
            {
                return false;
            }

            if (dropped.spawnable)
            {
                dropped.TryDestroyEatable();
            }

            StartRoutine(InstantiateObject(processedEatable[index], 0f));
            return true;
        }

        /// <summary>
        /// The first template of the dropped item's products that this item's products list too;
        /// <see cref="index"/> is left at its place in this item's list (0 when there is none).
        /// </summary>
        public bool IsMatch(IOEatableAdvanced interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            index = 0;
            foreach (IObject? theirs in interactee.processedEatable ?? [])
            {
                if (theirs == null)
                {
                    continue;
                }

                IObject[] mine = processedEatable ?? [];
                for (int i = 0; i < mine.Length; i++)
                {
                    if (ReferenceEquals(mine[i], theirs))
                    {
                        index = i;
                        return true;
                    }
                }
            }

            return false;
        }

        /// <summary>Used up; declined while it settles back at its start, which may lie over the bin.</summary>
        public override bool OnDump()
        {
            if (IsComingBack)
            {
                return false;
            }

            TryDestroyEatable();
            return true;
        }

        /// <summary>
        /// The base record, and "spawnable" for food made at run time: restored from its template, which
        /// marks it authored, it would come back after being used up, one more each visit.
        /// </summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonNode? record = base.ToJSON(node);
            if (spawnable && record is JsonObject written)
            {
                written[SpawnableKey] = true;
            }

            return record;
        }

        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (node is JsonObject read && read.ContainsKey(SpawnableKey))
            {
                spawnable = read.GetBool(SpawnableKey, spawnable);
            }
        }

        /// <summary>The end of a knife's cut: no longer cuttable, and replaced by its cut version when it has one.</summary>
        public void ProcessCutting()
        {
            cutable = false;
            if (cuttedPrefab != null)
            {
                StartRoutine(InstantiateObject(cuttedPrefab, 0f));
            }
        }

        /// <summary>Cooking for <paramref name="sec"/> seconds: replaced by the cooked version, or only hidden meanwhile.</summary>
        public void PrepareEatable(float sec)
        {
            StartRoutine(preparedEatablePrefab != null ? InstantiateObject(preparedEatablePrefab, sec) : RespawnSameObject(sec));
        }

        /// <summary>Used up: destroyed when made at run time, else sent away to come back later.</summary>
        public void TryDestroyEatable()
        {
            if (spawnable)
            {
                World.Destroy(Node);
            }
            else
            {
                Park(ChangePosition());
            }
        }

        /// <summary>
        /// Hides the item, waits, and puts an instance of <paramref name="template"/> in its place:
        /// under the same holder (a cut piece under the same node as well), or under the system at
        /// its world position. The product registers a frame later, and the item is then used up.
        /// Stopped before the product exists, the item shows again and can be taken. An item already being
        /// replaced, or away, is not replaced again.
        /// </summary>
        public IEnumerator InstantiateObject(IObject? template, float sec)
        {
            if (template == null || beingReplaced || IsParked)
            {
                yield break;
            }

            beingReplaced = true;
            IObject? made = null;
            bool handedOver = false;
            disableSpriteRenderers();
            TouchCollider.Enabled = false;
            try
            {
                yield return sec > 0f ? Wait.Seconds(sec) : null;
                made = Place(template);
                yield return null;
                if (made != null)
                {
                    made.SetISystem();
                }

                handedOver = true;
            }
            finally
            {
                if (!handedOver)
                {
                    beingReplaced = false;
                    if (made != null && made.iSystem == null)
                    {
                        made.SetISystem();
                    }

                    if (!IsDestroyed)
                    {
                        enableSpriteRenderers();
                        TouchCollider.Enabled = true;
                    }
                }
            }

            if (spawnable)
            {
                World.Destroy(Node);
            }
            else
            {
                Park(ChangePosition());
            }
        }

        /// <summary>
        /// Out of sight (100 units down, belonging to no holder) for five seconds, then back at the
        /// start position, cuttable again when it has a cut version, and settled where it lands.
        /// </summary>
        public IEnumerator ChangePosition()
        {
            if (moveCoroutine is not null)
            {
                StopRoutine(moveCoroutine);
                moveCoroutine = null;
            }

            enableSpriteRenderers();
            TouchCollider.Enabled = true;
            Position -= deltaPosForChangePosition;
            SetParent(null, null);
            try
            {
                yield return WaitParked(ReturnSeconds);
            }
            finally
            {
                beingReplaced = false;
            }

            CameBack();
        }

        protected override void CameBack()
        {
            cutable = cuttedPrefab != null;
            SettleBack();
        }

        /// <summary>Cooking without a cooked version: hidden for <paramref name="sec"/> seconds, then shown again.</summary>
        public IEnumerator RespawnSameObject(float sec)
        {
            disableSpriteRenderers();
            TouchCollider.Enabled = false;
            try
            {
                yield return Wait.Seconds(sec);
            }
            finally
            {
                if (!IsDestroyed)
                {
                    enableSpriteRenderers();
                    TouchCollider.Enabled = true;
                }
            }
        }

        /// <summary>A freshly cut piece takes no drops for <paramref name="sec"/> seconds, then is cuttable when it has a further cut.</summary>
        public IEnumerator ActiveEatable(float sec)
        {
            SetMainCollider(false);
            try
            {
                yield return Wait.Seconds(sec);
                cutable = cuttedPrefab != null;
            }
            finally
            {
                if (!IsDestroyed)
                {
                    SetMainCollider(true);
                }
            }
        }

        public void enableSpriteRenderers() => SetRenderers(true);

        public void disableSpriteRenderers() => SetRenderers(false);

        private IObject Place(IObject template)
        {
            IObject made = World.Instantiate(template);
            made.Node.Name = template.Node.Name;
            if (made is IOEatableAdvanced product)
            {
                if (ReferenceEquals(template, preparedEatablePrefab))
                {
                    product.prepared = true;
                }
                else if (ReferenceEquals(template, cuttedPrefab))
                {
                    product.cutted = true;
                }
            }

            IEntity? holder = parent;
            if (holder != null)
            {
                made.SetParent(holder, null);
                bool cut = made is IOEatableAdvanced { cutted: true };
                if (cut && Node.Parent is not null)
                {
                    made.Node.SetParent(Node.Parent, keepWorld: true);
                }

                // A holder that handed the product on at once (an oven serving it on a plate) has placed it itself.
                if (ReferenceEquals(made.parent, holder))
                {
                    made.Node.LocalPosition = Node.LocalPosition;
                }
            }
            else
            {
                InteractiveSystem? system = iSystem != null ? iSystem : GetComponentInParent<InteractiveSystem>(includeInactive: true);
                if (system != null)
                {
                    made.Node.SetParent(system.Node, keepWorld: true);
                }

                made.Node.Position = Node.Position;
            }

            made.StartPosition = made.Node.Position;
            return made;
        }

        private void SetRenderers(bool enabled)
        {
            foreach (SpriteRenderer renderer in spriteRenderers)
            {
                if (renderer != null)
                {
                    renderer.Enabled = enabled;
                }
            }
        }

        private void SetMainCollider(bool enabled)
        {
            PlayIsles.Engine.Physics.BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = enabled;
            }
        }
    }
}
