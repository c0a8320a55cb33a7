using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Physics;

namespace Lorvik.Grindlewick
{
    /// <summary>
    /// A gift box opened and shut by a tap, or opened by the key passed over it. Its colliders change
    /// at once (open, it takes a larger drop area), its picture 0.2 seconds later. Whatever but an
    /// instrument is let go on it goes to its foot. Opened or shut, it stays so when the room is left.
    /// </summary>
    public class IOGiftBox : IOSimple
    {
        public const float PictureDelay = 0.2f;

        /// <summary>Closed and open, for a box without state pictures.</summary>
        public const int DefaultStates = 2;

        public int currentState1;
        public int totalState1;
        public List<IObject> children = [];
        public SceneNode[] States = [];
        public SceneNode? Open;
        public SceneNode? Close;
        public Vector2 closeMainCol;
        public Vector2 closeMainColOffset;
        public Vector2 openMainCol;
        public Vector2 openMainColOffset;
        public Vector2 openTouchColOffset;
        public Vector2 openTouchColSize;
        public Vector2 closeTouchColOffset;
        public Vector2 closeTouchColSize;
        public string? openClip = string.Empty;
        public string? closeClip = string.Empty;
        public IOMusicInstrument? musicalInstrument;

        public bool IsOpen => currentState1 == 1;

        public override void Init()
        {
            base.Init();
            id = ID.GIFT_BOX;
            if (States is not null && States.Length != 0)
            {
                totalState1 = States.Length;
            }
            else
            {
                Log.Warning("Gift box '" + Name + "' has no state pictures: it opens and shuts unseen.");
                if (totalState1 <= 0)
                {
                    totalState1 = DefaultStates;
                }
            }

            StateUpdate();
            if (TouchCollider is BoxCollider touch)
            {
                closeTouchColOffset = touch.Offset;
                closeTouchColSize = touch.Size;
            }

            BoxCollider? main = MainCollider();
            if (main != null)
            {
                closeMainCol = main.Size;
                closeMainColOffset = main.Offset;
            }

            SoundManager? audio = SceneAudio;
            openClip = audio != null ? audio.GetAudioKey(openClip, null) : null;
            closeClip = audio != null ? audio.GetAudioKey(closeClip, null) : null;
        }

        /// <summary>The picture of the current state shows <see cref="PictureDelay"/> seconds from now.</summary>
        public void StateUpdate()
        {
            if (States is null || States.Length == 0 || !IsActiveAndEnabled)
            {
                ShowPicture();
                return;
            }

            LateExec(ShowPicture, Wait.Seconds(PictureDelay));
        }

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            foreach (IObject child in children)
            {
                if (child != null && child.IsOverlapPoint(worldPos))
                {
                    return false;
                }
            }

            currentState1 += 1;
            if (totalState1 > 0 && currentState1 >= totalState1)
            {
                currentState1 = 0;
            }

            StateUpdate();
            SoundManager? audio = SceneAudio;
            if (currentState1 == 1)
            {
                Play(audio, openClip);
                OpenDoor();
            }
            else if (currentState1 == 0)
            {
                Play(audio, closeClip);
                CloseDoor();
            }

            return true;
        }

        /// <summary>The key passed over the shut box opens it, with the box's opening sound.</summary>
        public void OpenWithKey()
        {
            if (IsOpen)
            {
                return;
            }

            currentState1 += 1;
            StateUpdate();
            OpenDoor();
            Play(SceneAudio, openClip);
        }

        /// <summary>The record ("name", "state"): a box opened by a tap or the key is found open again.</summary>
        public override JsonNode? ToJSON(JsonNode? node)
        {
            JsonObject record = base.ToJSON(node) as JsonObject ?? [];
            record["name"] = Name;
            record["state"] = currentState1.ToString(CultureInfo.InvariantCulture);
            return record;
        }

        /// <summary>Shows the saved state at once, with the colliders a tap gives it; a bad state counts as shut.</summary>
        public override void FromJSON(JsonNode? node)
        {
            base.FromJSON(node);
            if (node is not JsonObject record || !record.ContainsKey("state"))
            {
                return;
            }

            int state = JsonHelper.ReadInt(record["state"], 0);
            currentState1 = state >= 0 && (totalState1 <= 0 || state < totalState1) ? state : 0;
            ShowPicture();
            if (IsOpen)
            {
                OpenDoor();
            }
            else
            {
                CloseDoor();
            }
        }

        public void OpenDoor() => SetColliders(openMainCol, openMainColOffset, openTouchColOffset, openTouchColSize);

        public void CloseDoor() => SetColliders(closeMainCol, closeMainColOffset, closeTouchColOffset, closeTouchColSize);

        /// <summary>An instrument is left to the receivers under it; anything else goes to the box's foot, one unit nearer.</summary>
        public override bool OnObstructInteractee(IObject interactee)
        {
            ArgumentNullException.ThrowIfNull(interactee);
            if (interactee is IOMusicInstrument)
            {
                return false;
            }

            interactee.ComeDownToFoot(this, Bottom, Node.Position.Z - 1f);
            return true;
        }

        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        private static void Play(SoundManager? audio, string? clip)
        {
            if (!string.IsNullOrEmpty(clip) && audio != null)
            {
                audio.PlayOneShot(clip, 1f);
            }
        }

        private void ShowPicture()
        {
            if (States is null)
            {
                return;
            }

            for (int i = 0; i < States.Length; i++)
            {
                if (States[i] != null)
                {
                    States[i].SetActive(i == currentState1);
                }
            }
        }

        private void SetColliders(Vector2 mainSize, Vector2 mainOffset, Vector2 touchOffset, Vector2 touchSize)
        {
            BoxCollider? main = MainCollider();
            if (main != null)
            {
                main.Size = mainSize;
                main.Offset = mainOffset;
            }

            if (TouchCollider is BoxCollider touch)
            {
                touch.Offset = touchOffset;
                touch.Size = touchSize;
            }
        }
    }
}
