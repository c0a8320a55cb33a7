using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;

namespace Lorvik.Tessary2
{
    /// <summary>A beach towel: unfolded while held, folded when laid down, and laid on another towel it stacks on it.</summary>
    public class IOTowel : IOSimple
    {
        public const string SwipeClipPath = "Audio/towel swipe";

        /// <summary>How much nearer than the towel below a stacked towel lies, so that it is drawn over it.</summary>
        public const float StackNearer = 0.01f;

        public SceneNode? open;
        public SceneNode? close;

        [NonSerialized]
        public BoxCollider? openCol;

        [NonSerialized]
        public BoxCollider? closeCol;

        [NonSerialized]
        public AudioClip? towelSwipeClip;

        public float mainColSize;

        // Whether a receiver took the towel during the release running now.
        [NonSerialized]
        private bool taken;

        public bool IsOpen => open != null && open.ActiveSelf;

        /// <summary>
        /// Towels are offered to towels too: stacking is how towels are laid on each other, and a
        /// towel that could never be let go over another would never stack.
        /// </summary>
        public override void Init()
        {
            base.Init();
            id = ID.TOWEL;
            onReleaseFilter.AddInteractors(ID.CHARACTER, ID.TOWEL);
            towelSwipeClip = World.Resources.Load<AudioClip>(SwipeClipPath);
            openCol = open != null ? open.GetComponent<BoxCollider>() : null;
            closeCol = close != null ? close.GetComponent<BoxCollider>() : null;
            if (openCol == null || closeCol == null)
            {
                Log.Warning("Towel '" + Name + "' lacks the shape of its folded or unfolded picture: it keeps its own.");
            }

            CloseTowel();
        }

        public void OpenTowel() => Lorvik.Grindlewick.IOTowel.Fold(this, open, close, openCol);

        public void CloseTowel() => Lorvik.Grindlewick.IOTowel.Fold(this, close, open, closeCol);

        /// <summary>Unfolds at every press; a second finger is not captured.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            IObject? taken = base.OnPointerDown(worldPoint, pointerId);
            OpenTowel();
            return taken;
        }

        /// <summary>
        /// Let go where no receiver takes it (a fixture's block sends it to the fixture's foot), the towel
        /// folds as it does on the floor rather than lying there unfolded.
        /// </summary>
        public override void OnReleased()
        {
            taken = false;
            base.OnReleased();
            if (!taken && !isStatic)
            {
                CloseTowel();
            }
        }

        /// <summary>A character is refused; a plain object unfolds it, anything else folds it; on a towel it stacks.</summary>
        public override bool OnHandleInteractor(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id == ID.CHARACTER)
            {
                return false;
            }

            if (interactor.id == ID.SIMPLE)
            {
                OpenTowel();
            }
            else
            {
                CloseTowel();
            }

            taken = towelStack(interactor) || base.OnHandleInteractor(interactor);
            return taken;
        }

        /// <summary>Laid low over another towel, the towel lands on it, centred, its bottom on that towel's top: half a width above the centre would leave it hanging over it.</summary>
        public bool towelStack(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            SceneNode? above = Node.Parent;
            if (interactor.id != ID.TOWEL || above == null || Node.Position.Y >= above.Position.Y)
            {
                return false;
            }

            Vector3 below = interactor.Node.Position;
            Vector3 onTop = PositionAfterSettingBottom(interactor.Top);
            Position = new Vector3(below.X, onTop.Y, below.Z - StackNearer);
            return true;
        }
    }
}
