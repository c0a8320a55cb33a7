using System.Collections;
using BrackwellCastle.Entity;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;

namespace BrackwellCastle.Object
{
    /// <summary>
    /// The castle spoon: carried over a glass, a cup or the pot it tips over at once; held in the pot
    /// for a second and a half it takes the pot's colour, and over an empty cup it pours that in. It
    /// turns back once more than ten checks have passed without meeting one of them.
    /// </summary>
    public class IOCutlery_Brackwell : IORotatingObj_Brackwell
    {
        public const float TippedDegrees = -70f;
        public const float FillSeconds = 1.5f;
        public const float PourSeconds = 0.5f;
        public const int ChecksBeforeUpright = 10;
        public const string PourSound = "juice pouring";

        [NonSerialized]
        public int counter;

        [NonSerialized]
        public bool tilted;

        [NonSerialized]
        public bool alreadyTilted;

        /// <summary>What the spoon carries; all zero = nothing.</summary>
        [NonSerialized]
        public Color liquidColor;

        [NonSerialized]
        public bool filling;

        [NonSerialized]
        public bool removing;

        [NonSerialized]
        private string? pourSound;

        public override void Init()
        {
            base.Init();
            id = ID.CUTLERY;
            onReleaseFilter.AddInteractors(ID.COOKING_POT);
            SoundManager? audio = SceneAudio;
            pourSound = audio != null ? audio.GetAudioKey(PourSound, null) : null;
        }

        public static bool IsEmpty(Color colour) => colour.R == 0f && colour.G == 0f && colour.B == 0f && colour.A == 0f;

        /// <summary>Strict overlap in x and in y.</summary>
        public static bool Overlapping(PlayIsles.Engine.Maths.Bounds a, PlayIsles.Engine.Maths.Bounds b) =>
            a.Min.X < b.Max.X && b.Min.X < a.Max.X && a.Min.Y < b.Max.Y && b.Min.Y < a.Max.Y;

        /// <summary>Tipped over a vessel.</summary>
        public void SetRotation() => TurningNode.Rotation = Quat.Euler(0f, 0f, TippedDegrees);

        /// <summary>Upright again: the spoon carries what its liquid shows now.</summary>
        public override void SetObjectRotation()
        {
            liquidColor = LiquidColour;
            base.SetObjectRotation();
        }

        public override void SetInteracteeCollider(float x, float y)
        {
        }

        public override void IUpdate()
        {
            base.IUpdate();
            if (!IsSelected)
            {
                return;
            }

            int count = QueryCastedInteractors();
            for (int i = 0; i < count; i++)
            {
                IEntity? entity = CastedInteractorAt(i);
                if (entity == null)
                {
                    continue;
                }

                if (entity.id is ID.GLASS or ID.CUP or ID.COOKING_POT)
                {
                    OverVessel(entity);
                }
                else if (tilted && !alreadyTilted && counter > ChecksBeforeUpright)
                {
                    tilted = false;
                    SetObjectRotation();
                }

                if (counter > ChecksBeforeUpright)
                {
                    counter = 0;
                    alreadyTilted = false;
                }

                counter++;
            }
        }

        /// <summary>
        /// Held in the pot for <see cref="FillSeconds"/>, the spoon takes the pot's colour; taken out
        /// earlier it gets nothing. Held there longer, it goes on filling from the pot, one routine a visit.
        /// </summary>
        public IEnumerator OnFill(IECookingVessel_Brackwell pot)
        {
            ArgumentNullException.ThrowIfNull(pot);
            filling = true;
            try
            {
                while (true)
                {
                    float left = FillSeconds;
                    do
                    {
                        yield return null;
                        left -= FrameTime.Delta;
                    }
                    while (left > 0f && IsOver(pot));

                    if (left > 0f)
                    {
                        yield break;
                    }

                    liquidColor = pot.GetLiquidColor();
                    if (filler != null)
                    {
                        filler.Color = liquidColor;
                    }

                    if (!IsSelected || !IsOver(pot))
                    {
                        yield break;
                    }
                }
            }
            finally
            {
                filling = false;
            }
        }

        /// <summary>
        /// Pours what the spoon carries into a vessel that is not full, with the pour sound: the spoon is
        /// empty at once and the vessel shows the liquid a second later. An emptied spoon has nothing more to pour.
        /// </summary>
        public IEnumerator OnEmpty(IORotatingObj_Brackwell vessel)
        {
            ArgumentNullException.ThrowIfNull(vessel);
            if (vessel.isFilled())
            {
                yield break;
            }

            Color colour = liquidColor;
            liquidColor = Color.Clear;
            removing = true;
            SoundManager? audio = SceneAudio;
            if (audio != null && pourSound != null)
            {
                audio.PlayOneShot(pourSound, 1f);
            }

            try
            {
                if (filler != null)
                {
                    filler.Color = Color.Clear;
                }

                yield return Wait.Seconds(PourSeconds);
                if (vessel != null)
                {
                    vessel.FillLiquid(colour, PourSeconds);
                }
            }
            finally
            {
                removing = false;
            }
        }

        public void OnEmptyInCup(IOCup_Brackwell cup) => StartRoutine(OnEmpty(cup));

        public void OnEmptyInGlass(IOGlassObject_Brackwell glass) => StartRoutine(OnEmpty(glass));

        private void OverVessel(IEntity vessel)
        {
            if (!tilted)
            {
                tilted = true;
                SetRotation();
            }

            alreadyTilted = true;
            if (vessel is IECookingVessel_Brackwell pot && !filling)
            {
                StartRoutine(OnFill(pot));
            }
            else if (vessel is IORotatingObj_Brackwell { id: ID.CUP } cup && !removing && !IsEmpty(liquidColor))
            {
                StartRoutine(OnEmpty(cup));
            }
        }

        private bool IsOver(IEntity other)
        {
            PlayIsles.Engine.Physics.BoxCollider? mine = MainCollider();
            PlayIsles.Engine.Physics.BoxCollider? theirs = other.MainCollider();
            return mine != null && theirs != null && Overlapping(theirs.Bounds, mine.Bounds);
        }
    }
}
