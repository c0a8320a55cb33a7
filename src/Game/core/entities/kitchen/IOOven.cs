using System.Collections;
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;

namespace Core.Entities
{
    /// <summary>
    /// A fixed oven that opens and closes on tap. Closed with raw food inside, it cooks: the food
    /// turns into its cooked version, which is served on a new plate, and the oven opens again.
    /// </summary>
    public class IOOven : IObject
    {
        public const string CookingState = "Fryingmachine";

        public Vector3 holdPoint;
        public SceneNode[] states = [];
        public SceneNode? animObject;
        public SceneNode? stillObject;
        public IOPlateSimple? platePrefab;
        public int currentState;
        public Vector2 openColliderOffset;
        public Vector2 openColliderSize;
        public string? doorSound = "Audio/oven door";
        public string? readySound = "Audio/oven ding";

        [NonSerialized]
        public Vector2 closeColliderOffset;

        [NonSerialized]
        public Vector2 closeColliderSize;

        [NonSerialized]
        public IOEatableAdvanced? eatable;

        [NonSerialized]
        public Animator? anim;

        [NonSerialized]
        public bool created;

        /// <summary>How far above the oven's top its drop area reaches: a child lets go over the picture, a little above it.</summary>
        public float dropReach = 1.4f;

        public override void Init()
        {
            id = ID.OVEN;
            SoundManager? audio = iSystem != null ? iSystem.Audio : null;
            doorSound = audio != null ? audio.GetAudioKey(doorSound, null) : null;
            readySound = audio != null ? audio.GetAudioKey(readySound, null) : null;
            SetMainCollider(false);
            anim = animObject != null ? animObject.GetComponent<Animator>() : null;
            if (TouchCollider is BoxCollider box)
            {
                closeColliderOffset = box.Offset;
                closeColliderSize = box.Size;
            }

            // Taken after the touch box, which keeps the oven's own shape.
            BoxCollider? main = MainCollider();
            if (main != null && dropReach > 0f)
            {
                main.Offset += new Vector2(0f, dropReach / 2f);
                main.Size += new Vector2(0f, dropReach);
            }
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            TryPlayAnimation();
            return true;
        }

        public bool IsEatablePresent() => FirstChild<IOEatableAdvanced>() != null;

        public IOPlateSimple? getPlate() => FirstChild<IOPlateSimple>();

        public void SetTouchCollider(Vector2 offset, Vector2 size)
        {
            if (TouchCollider is BoxCollider box)
            {
                box.Offset = offset;
                box.Size = size;
            }
        }

        public void EnableTouchCollider(bool status) => TouchCollider.Enabled = status;

        /// <summary>The open touch box; drops taken, and the still picture shown, with <paramref name="status"/>.</summary>
        public void SetAllActive(bool status)
        {
            SetTouchCollider(openColliderOffset, openColliderSize);
            SetMainCollider(status);
            if (stillObject != null)
            {
                stillObject.SetActive(status);
            }

            if (animObject != null)
            {
                animObject.SetActive(!status);
            }
        }

        /// <summary>The next state: open, or closed, which cooks the raw food inside. Served food waiting inside keeps the oven as it is.</summary>
        public void TryPlayAnimation()
        {
            IOPlateSimple? plate = getPlate();
            if (plate != null && plate.child.Count > 0 && plate.child[0] != null && plate.child[0].prepared)
            {
                if (!created)
                {
                    return;
                }

                created = false;
            }

            Play(doorSound);
            if (ShowState(currentState + 1))
            {
                return;
            }

            SetTouchCollider(closeColliderOffset, closeColliderSize);
            SetMainCollider(false);
            IOEatableAdvanced? food = FoodInside();
            if (food == null)
            {
                return;
            }

            created = true;
            EnableTouchCollider(false);
            SetAllActive(false);
            float sec = 0f;
            if (anim != null && anim.HasState(CookingState))
            {
                anim.Play(CookingState);
                sec = anim.GetCurrentClipLength(0);
            }
            else
            {
                Log.Warning("Oven '" + Name + "' has no \"" + CookingState + "\" animation: it cooks at once.");
            }

            food.PrepareEatable(sec);
            StartRoutine(Wait(sec));
        }

        /// <summary>
        /// The cooking time, after which the oven opens. Stopped before that (the oven hidden or
        /// destroyed), the oven is left closed but can be tapped open again.
        /// </summary>
        public IEnumerator Wait(float sec)
        {
            bool finished = false;
            try
            {
                yield return PlayIsles.Engine.Wait.Seconds(sec);
                finished = true;
            }
            finally
            {
                if (!finished && !IsDestroyed)
                {
                    created = false;
                    EnableTouchCollider(true);
                    if (stillObject != null)
                    {
                        stillObject.SetActive(true);
                    }

                    if (animObject != null)
                    {
                        animObject.SetActive(false);
                    }
                }
            }

            TryPlayAnimation();

            // After the door's sound, so the bell is not cut by it.
            Play(readySound);
        }

        /// <summary>
        /// Raw food that has a baked version, alone or on a plate, goes in and the oven closes on it;
        /// nothing more fits. Food with nothing to bake into is refused, as a bake that changed nothing
        /// would only hide it for the bake's length.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (IsEatablePresent() || getPlate() != null)
            {
                return false;
            }

            if (interactee is IOEatableAdvanced food)
            {
                if (!Bakes(food))
                {
                    return false;
                }

                TakeIn(food);
                return true;
            }

            if (interactee.id != ID.SIMPLE_PLATE || interactee is not IOPlateSimple plate)
            {
                return false;
            }

            IOEatableAdvanced? onPlate = plate.child.Count > 0 ? plate.child[0] : null;
            if (onPlate == null || !Bakes(onPlate))
            {
                return false;
            }

            onPlate.SetParent(this, null);
            World.Destroy(plate.Node);
            TakeIn(onPlate);
            return true;
        }

        /// <summary>
        /// What the oven does not take (food with nothing to bake into, anything while it is full) comes
        /// down at its foot, in front of it: left to the wall behind, it would land out of sight behind the oven.
        /// </summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            return Seating.DropToFoot(this, interactee);
        }

        /// <summary>The cooked product that replaces the food is served on a new plate.</summary>
        public override void OnChildAttached(IEntity child)
        {
            if (platePrefab == null || child is IOPlateSimple || child is not IOEatableAdvanced { prepared: true } product)
            {
                return;
            }

            IOPlateSimple plate = World.Instantiate(platePrefab);
            plate.Node.Name = platePrefab.Node.Name;
            plate.isSpawned = true;
            plate.SetParent(this, null);
            plate.LocalPosition = holdPoint;
            plate.StartPosition = plate.Position;
            plate.SetISystem(iSystem.OrNone());
            plate.PlaceEatable(product);
        }

        public override void OnChildRemoved(IEntity child)
        {
            if (child is IOEatableAdvanced)
            {
                EnableTouchCollider(true);
            }
            else if (child is IOPlateSimple)
            {
                created = false;
            }
        }

        /// <summary>The oven's record with the held records: food or a served plate waiting inside would otherwise be lost.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            return HeldRecords.Write(this, base.ToJSON(node), Node);
        }

        /// <summary>Puts saved contents back inside and opens the oven, so they can be taken out.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            bool restored = false;
            foreach ((IObject? made, JsonNode? element) in HeldRecords.Rebuild(this, node))
            {
                if (made == null)
                {
                    continue;
                }

                IOPlateSimple.StopMove(made);
                if (made.parent != this)
                {
                    made.SetParent(this, null);
                }

                made.LocalPosition = holdPoint;
                made.FromJSON(element);
                if (made is IOEatableAdvanced food)
                {
                    eatable = food;
                }

                restored = true;
            }

            if (restored && currentState == 0)
            {
                ShowState(1);
            }
        }

        /// <summary>Shows state <paramref name="state"/> (wrapped through the states); true when that is an open one, which is then applied.</summary>
        private bool ShowState(int state)
        {
            currentState = states.Length > 0 ? state % states.Length : state;
            for (int i = 0; i < states.Length; i++)
            {
                if (states[i] != null)
                {
                    states[i].SetActive(i == currentState);
                }
            }

            if (currentState == 0)
            {
                return false;
            }

            SetAllActive(true);
            return true;
        }

        private static bool Bakes(IOEatableAdvanced food) => !food.prepared && food.preparedEatablePrefab != null;

        private void TakeIn(IOEatableAdvanced food)
        {
            eatable = food;
            if (food.parent != this)
            {
                food.SetParent(this, null);
            }

            food.MoveTo(holdPoint, null, isLocal: true);
            TryPlayAnimation();
        }

        /// <summary>The food last put in, or, when that is gone (contents restored from a record), the food lying inside.</summary>
        private IOEatableAdvanced? FoodInside()
        {
            if (!(eatable != null && eatable.parent == this))
            {
                eatable = FirstChild<IOEatableAdvanced>();
            }

            return eatable;
        }

        private T? FirstChild<T>()
            where T : class
        {
            foreach (SceneNode node in Node.Children)
            {
                T? found = node.GetComponent<T>();
                if (found is EngineObject alive && alive != null && !alive.IsDestroyPending)
                {
                    return found;
                }
            }

            return null;
        }

        private void Play(string? sound)
        {
            if (iSystem != null && iSystem.Audio != null)
            {
                iSystem.Audio.PlayOneShot(sound, 1f);
            }
        }

        private void SetMainCollider(bool enabled)
        {
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Enabled = enabled;
            }
        }
    }
}
