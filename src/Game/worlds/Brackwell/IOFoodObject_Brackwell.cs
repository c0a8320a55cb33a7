using System.Collections;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// A castle ingredient. The knife turns it to its chopped picture; a matching chopped ingredient
    /// dropped on it makes this combination's dish on a castle plate, with a poof and then a shine,
    /// while both ingredients fade away and, two seconds later, come back whole to their start or
    /// are removed. The chopped and cooked pictures are the built-in "FoodItems/" pictures named
    /// after the ingredient unless the scene object sets them.
    /// </summary>
    public class IOFoodObject_Brackwell : IOEatable
    {
        public const string PicturesFolder = "FoodItems/";
        public const string ChoppedSuffix = "Chopped";
        public const string CookedSuffix = "Cooked";
        public const float FadeSeconds = 1f;
        public const float ReturnSeconds = 2f;
        public const float ShineDelaySeconds = 1f;
        public const float ScalingStepSeconds = 0.01f;

        public enum FoodIds
        {
            DEFAULT = 0,
            SPINACH1 = 1,
            SPINACH = 2,
            FISH = 3,
            EGG = 4,
            BROCCOLI = 5,
            FLOUR = 6,
            CARROT = 7,
            FISHMEAT = 8,
            CHICKEN = 9,
            PLAINDOUGH = 10,
            PUMPKIN = 11,
            HAM = 12,
            TOMATO = 13,
        }

        [NonSerialized]
        public Sprite? originalSprite;

        public Sprite? choppedSprite;
        public Color readColor;
        public Sprite? cookedSprite;

        [NonSerialized]
        public SpriteRenderer? spriteRenderer;

        public IOSimple? plate;
        public IOSimple? preparedFood;
        public ParticleEmitter? psShine;
        public ParticleEmitter? psPoof;
        public bool cannotBeChopped;
        public bool canBeSpawned = true;
        public FoodIds foodId;
        public List<FoodIds> interactWithFoodId = [];

        [NonSerialized]
        private string? chopSound;

        [NonSerialized]
        private bool combining;

        /// <summary>True from a combination's start until the ingredient is back (or removed).</summary>
        public bool IsCombining => combining;

        /// <summary>True while the chopped picture is shown.</summary>
        public bool ShowsChopped => ShowsPicture(choppedSprite);

        /// <summary>True while the cooked picture is shown.</summary>
        public bool ShowsCooked => ShowsPicture(cookedSprite);

        /// <summary>True when a knife's cut would turn this ingredient to its chopped picture.</summary>
        public bool CanBeChopped => !cannotBeChopped && choppedSprite != null && spriteRenderer != null && !ShowsChopped && !ShowsCooked;

        public override void Init()
        {
            base.Init();
            id = ID.FOOD;
            onReleaseFilter.AddInteractors(ID.TABLE_SHELF, ID.FOOD, ID.FRUIT, ID.CHOPPING_PAD, ID.PLATE_CONTAINER, ID.COOKING_POT);
            spriteRenderer = GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>(includeInactive: true);
            if (spriteRenderer == null)
            {
                CastleAssets.ReportOnce(World, "renderer:" + Name, "Castle food '" + Name + "' has no picture: it can be neither chopped nor combined.");
            }

            if (psShine == null)
            {
                psShine = CastleAssets.Load<ParticleEmitter>(World, CastleAssets.ShineResource, "dishes come without their shine.");
            }

            if (psPoof == null)
            {
                psPoof = CastleAssets.Load<ParticleEmitter>(World, CastleAssets.PoofResource, "dishes and dough come without their poof.");
            }

            SoundManager? audio = SceneAudio;
            chopSound = audio != null ? audio.GetAudioKey(CastleAssets.KnifeChopSound, null) : null;
            SetFoodSprites();
        }

        /// <summary>Finds the chopped and cooked pictures this ingredient is not given, and remembers its whole picture.</summary>
        public void SetFoodSprites()
        {
            if (!cannotBeChopped && choppedSprite == null)
            {
                choppedSprite = Picture(ChoppedSuffix, "it can never be chopped or combined.");
            }

            if (cookedSprite == null)
            {
                cookedSprite = Picture(CookedSuffix, "it has no cooked picture.");
            }

            originalSprite = spriteRenderer != null ? spriteRenderer.Sprite : null;
        }

        public override void OnSelected()
        {
            base.OnSelected();
            if (spriteRenderer != null)
            {
                spriteRenderer.SortingOrder = 0;
            }
        }

        /// <summary>The end of a knife's swing over this ingredient.</summary>
        public void OnKnifeHover(IOKnife_Brackwell knife)
        {
            if (!cannotBeChopped)
            {
                SetChoppedSprite();
            }
        }

        /// <summary>Shows the chopped picture with the chop sound; nothing without one, or once cooked.</summary>
        public void SetChoppedSprite()
        {
            if (choppedSprite == null || spriteRenderer == null || ShowsCooked)
            {
                return;
            }

            SoundManager? audio = SceneAudio;
            if (audio != null && !string.IsNullOrEmpty(chopSound))
            {
                audio.PlayOneShot(chopSound, 1f);
            }

            spriteRenderer.Sprite = choppedSprite;
        }

        public void SetCookedSprite()
        {
            if (cookedSprite != null && spriteRenderer != null)
            {
                spriteRenderer.Sprite = cookedSprite;
            }
        }

        public void SetFoodScale() => StartRoutine(FoodScaling());

        /// <summary>
        /// A matching ingredient dropped on this one combines with it; a knife let go over it swings and
        /// chops it once a swing has ended. Always false: the dropped object goes on to the next receiver.
        /// </summary>
        public override bool OnHandleInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee.id is ID.FOOD or ID.FRUIT && interactee is IOFoodObject_Brackwell other && interactWithFoodId.Contains(other.foodId))
            {
                CombineFood(other);
            }
            else if (interactee.id == ID.KNIFE && interactee is IOKnife_Brackwell knife && !ShowsChopped)
            {
                knife.SetRotation();
                if (knife.cut)
                {
                    knife.cut = false;
                    SetChoppedSprite();
                }
            }

            return false;
        }

        /// <summary>
        /// Both chopped (an ingredient that has no chopped state of its own turns to its chopped picture
        /// now): the dish is made and both fade. One combination at a time: an ingredient still fading
        /// from one takes part in no other.
        /// </summary>
        public void CombineFood(IOFoodObject_Brackwell other)
        {
            ArgumentNullException.ThrowIfNull(other);
            if (ReferenceEquals(other, this) || combining || other.combining)
            {
                return;
            }

            if (cannotBeChopped)
            {
                SetChoppedSprite();
            }

            if (other.cannotBeChopped)
            {
                other.SetChoppedSprite();
            }

            if (!ShowsChopped || !other.ShowsChopped)
            {
                return;
            }

            if (preparedFood == null)
            {
                CastleAssets.ReportOnce(World, "dish:" + Name, "Castle food '" + Name + "' has no dish to make: nothing is combined.");
                return;
            }

            combining = true;
            other.combining = true;
            StartRoutine(CreatePlateAndFood(other));
            StartRoutine(FadeOut(spriteRenderer!, FadeSeconds, other));
        }

        /// <summary>
        /// The plate the dropped ingredient lies on, else the one this ingredient lies on (a child drops
        /// the carrot on the tomato put on a plate), else a new one; then the dish, then the dish onto
        /// the plate, one step a frame.
        /// </summary>
        public IEnumerator CreatePlateAndFood(IOFoodObject_Brackwell other)
        {
            ArgumentNullException.ThrowIfNull(other);
            Vector3 at = other.Position;
            IOPlate_Brackwell? onPlate = other.GetComponentInParent<IOPlate_Brackwell>(includeInactive: true);
            if (onPlate == null)
            {
                onPlate = GetComponentInParent<IOPlate_Brackwell>(includeInactive: true);
            }

            if (onPlate == null)
            {
                if (plate == null)
                {
                    CastleAssets.ReportOnce(World, "plate:" + Name, "Castle food '" + Name + "' has no plate to serve on: its dishes lie where they are made.");
                }
                else
                {
                    onPlate = CreateIObject(plate, at) as IOPlate_Brackwell;
                }
            }

            yield return null;
            if (other != null)
            {
                at = other.Position;
            }

            if (preparedFood == null || CreateIObject(preparedFood, at) is not IOFoodObject_Brackwell dish)
            {
                yield break;
            }

            yield return null;
            yield return SetPreparedFoodParent(onPlate, dish);
        }

        /// <summary>A registered copy of <paramref name="template"/> at (x, y, 0) under the scene's system, settled where it lands.</summary>
        public IOSimple? CreateIObject(IOSimple template, Vector3 p)
        {
            ArgumentNullException.ThrowIfNull(template);
            InteractiveSystem? system = iSystem != null ? iSystem : GetComponentInParent<InteractiveSystem>(includeInactive: true);
            if (system == null)
            {
                return null;
            }

            IOSimple made = CastleAssets.Make(template, system.Node, new Vector3(p.X, p.Y, 0f));
            made.OnReleased();
            return made;
        }

        /// <summary>Sets the dish on the plate's station with a poof, and a second later the shine.</summary>
        public IEnumerator SetPreparedFoodParent(IOPlate_Brackwell? plate, IOFoodObject_Brackwell dish)
        {
            ArgumentNullException.ThrowIfNull(dish);
            dish.cannotBeChopped = true;
            IEntity? station = plate != null ? plate.Station : null;
            if (station != null && !ReferenceEquals(dish.parent, station))
            {
                // Refused, the dish stays where it settled when it was made.
                station.OnHandleInteractee(dish);
            }

            CreatePS(dish, psPoof);
            yield return Wait.Seconds(ShineDelaySeconds);
            if (dish != null)
            {
                CreatePS(dish, psShine);
            }
        }

        public static void CreatePS(IOSimple at, ParticleEmitter? ps)
        {
            ArgumentNullException.ThrowIfNull(at);
            CastleAssets.PlayEffect(ps, at.Node);
        }

        /// <summary>Both ingredients fade with this one's colour, and come back (or go) two seconds after they are gone.</summary>
        public IEnumerator FadeOut(SpriteRenderer renderer, float duration, IOFoodObject_Brackwell other)
        {
            ArgumentNullException.ThrowIfNull(renderer);
            ArgumentNullException.ThrowIfNull(other);
            Color from = renderer.Color;
            Color gone = new(from.R, from.G, from.B, from.A - 1f);
            float progress = 0f;
            float t = 0f;
            try
            {
                while (t < 1f)
                {
                    yield return null;
                    progress += FrameTime.Delta;
                    t = duration > 0f ? MathF.Min(1f, progress / duration) : 1f;
                    Color now = Color.Lerp(from, gone, t);
                    renderer.Color = now;
                    if (other != null && other.spriteRenderer != null)
                    {
                        other.spriteRenderer.Color = now;
                    }
                }

                yield return Wait.Seconds(ReturnSeconds);
            }
            finally
            {
                // Also when stopped on the way (the scene closing): neither is left invisible for good.
                RegenerateFood(from, [this, other]);
            }
        }

        /// <summary>Each ingredient is whole again at its start and settles there (one held by a finger where it is), or is removed when it does not come back.</summary>
        public static void RegenerateFood(Color colour, IOFoodObject_Brackwell?[] foods)
        {
            ArgumentNullException.ThrowIfNull(foods);
            foreach (IOFoodObject_Brackwell? food in foods)
            {
                if (food == null || food.IsDestroyed)
                {
                    continue;
                }

                food.combining = false;
                if (!food.canBeSpawned)
                {
                    food.World.Destroy(food.Node);
                    continue;
                }

                if (food.spriteRenderer != null)
                {
                    food.spriteRenderer.Sprite = food.originalSprite;
                    food.spriteRenderer.Color = new Color(colour.R, colour.G, colour.B, 1f);
                }

                // One a finger holds meanwhile stays in the finger: its drop decides where it goes.
                if (!food.Node.ActiveInHierarchy || food.IsSelected)
                {
                    continue;
                }

                food.Position = food.StartPosition;
                food.LocalScale = Vector3.One;
                food.OnReleased();
            }
        }

        /// <summary>Shrinks away in ten steps, stays invisible for two seconds, then comes back whole.</summary>
        public IEnumerator FoodScaling()
        {
            Color colour = spriteRenderer != null ? spriteRenderer.Color : Color.White;
            for (int step = 0; step < 10; step++)
            {
                LocalScale = Vector3.One * (1f - (0.1f * step));
                yield return Wait.Seconds(ScalingStepSeconds);
            }

            if (spriteRenderer != null)
            {
                spriteRenderer.Color = new Color(colour.R, colour.G, colour.B, 0f);
            }

            yield return Wait.Seconds(ReturnSeconds);
            RegenerateFood(colour, [this]);
        }

        private bool ShowsPicture(Sprite? picture) => picture != null && spriteRenderer != null && spriteRenderer.Sprite == picture;

        private Sprite? Picture(string suffix, string without)
        {
            string path = PicturesFolder + Name + suffix;
            return CastleAssets.Load<Sprite>(World, path, "castle food '" + Name + "' goes without it: " + without);
        }
    }
}
