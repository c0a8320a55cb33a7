using System.Numerics;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;

namespace Lorvik.Grindlewick
{
    /// <summary>A towel: unfolded while held and while hanging on a rod, folded when laid anywhere else; its touch and drop areas are those of its picture.</summary>
    public class IOTowel : IOSimple
    {
        public const string SwipeClipPath = "Audio/towel swipe";

        public SceneNode? open;
        public SceneNode? close;

        [NonSerialized]
        public BoxCollider? openCol;

        [NonSerialized]
        public BoxCollider? closeCol;

        [NonSerialized]
        public AudioClip? towelSwipeClip;

        public float mainColSize;

        public bool IsOpen => open != null && open.ActiveSelf;

        public override void Init()
        {
            base.Init();
            id = ID.TOWEL;
            onReleaseFilter.AddInteractors(ID.HOLDING_ROD, ID.CHARACTER, ID.CHARACTER_MOUTH, ID.CHARACTER_HAND, ID.WASHING_MACHINE, ID.IECLOTHS_HOLDER);
            towelSwipeClip = World.Resources.Load<AudioClip>(SwipeClipPath);
            openCol = open != null ? open.GetComponent<BoxCollider>() : null;
            closeCol = close != null ? close.GetComponent<BoxCollider>() : null;
            if (openCol == null || closeCol == null)
            {
                Log.Warning("Towel '" + Name + "' lacks the shape of its folded or unfolded picture: it keeps its own.");
            }

            CloseTowel();
        }

        public void CloseTowel() => Fold(this, close, open, closeCol);

        public void OpenTowel() => Fold(this, open, close, openCol);

        /// <summary>The towel unfolds at every press; the press is taken as the object would take it, and no second finger is captured.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId)
        {
            IObject? taken = base.OnPointerDown(worldPoint, pointerId);
            OpenTowel();
            return taken;
        }

        /// <summary>
        /// Only a rod keeps it unfolded: let go where nothing hands it over (sent to the foot of what it
        /// fell on, or caught by the floor as a last resort), it is laid down folded like anywhere else.
        /// </summary>
        public override void OnReleased()
        {
            base.OnReleased();
            if (!IsSelected && parent is not IOHoldingRod)
            {
                CloseTowel();
            }
        }

        /// <summary>A character's body is refused; a rod unfolds it, anything else folds it; then the receiver decides.</summary>
        public override bool OnHandleInteractor(IEntity interactor)
        {
            ArgumentNullException.ThrowIfNull(interactor);
            if (interactor.id == ID.CHARACTER)
            {
                return false;
            }

            if (interactor.id == ID.HOLDING_ROD)
            {
                OpenTowel();
            }
            else
            {
                CloseTowel();
            }

            return base.OnHandleInteractor(interactor);
        }

        /// <summary>Shows one picture of a towel and hides the other; its main, touch and drop areas take the shown one's shape.</summary>
        internal static void Fold(IObject towel, SceneNode? shown, SceneNode? hidden, BoxCollider? shape)
        {
            if (hidden != null)
            {
                hidden.SetActive(false);
            }

            if (shown != null)
            {
                shown.SetActive(true);
            }

            if (shape == null)
            {
                return;
            }

            BoxCollider? main = towel.MainCollider();
            if (main != null)
            {
                main.Size = shape.Size;
                main.Offset = shape.Offset;
            }

            // The drop area follows too: an unfolded towel held over a rod is let go where its picture is.
            foreach (Collider collider in new[] { towel.TouchCollider, towel.InteracteeCollider })
            {
                if (collider is BoxCollider own)
                {
                    own.Size = shape.Size;
                    own.Offset = shape.Offset;
                }
            }
        }
    }
}
