using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Json;

namespace Core.Systems.Palette
{
    /// <summary>
    /// What the character palette can hold and the character database carries between scenes: it
    /// knows the GUID it is kept under, whether it stands in a palette page, how to put itself into a
    /// scene from its scene-state record, how to describe that state and how to leave with it saved.
    /// </summary>
    public abstract class PaletteObject : IObject
    {
        public string customizedGuid = string.Empty;

        [NonSerialized]
        public bool inPalette;

        /// <summary>The GUID of the user-made file of this object; empty for catalogue objects.</summary>
        public string CustomizedGuid
        {
            get => customizedGuid;
            set => customizedGuid = value ?? string.Empty;
        }

        /// <summary>The key of the object's saved state and of its palette entries: the customised GUID, else the template's.</summary>
        public virtual string PreferredGuid => string.IsNullOrEmpty(customizedGuid) ? prefabGuid : customizedGuid;

        public override void Init()
        {
        }

        public override void InitInCreateMode()
        {
        }

        public override void InitInPlayMode()
        {
        }

        /// <summary>
        /// Whether the object stands in a palette page, the object drawer, the scene creator's strip or
        /// the character creator's chamber: there it takes no drop, nor do its hands, mouth or seat
        /// (hidden pages lie below the view, what they hold is written by no scene file, and a character
        /// let go over the one being dressed is meant for the stage).
        /// </summary>
        public bool StandsInPalette =>
            inPalette
            || GetComponentInParent<CharacterPalette>(includeInactive: true) != null
            || GetComponentInParent<IEPalette>(includeInactive: true) != null
            || GetComponentInParent<global::SceneCreator.SceneCreatorPalette>(includeInactive: true) != null
            || GetComponentInParent<global::Character.Creator.CharacterCreator>(includeInactive: true) != null;

        /// <summary>In a palette page the object takes nothing.</summary>
        public override bool OnHandleInteractee(IObject interactee) => !StandsInPalette;

        /// <summary>In a palette page the object blocks nothing.</summary>
        public override bool OnObstructInteractee(IObject interactee) => !StandsInPalette;

        /// <summary>
        /// What nobody took and was let go at or above the feet falls to just below them, by
        /// <paramref name="pushLine"/>, but never off the floor's front edge; other characters are never pushed.
        /// </summary>
        protected bool PushBelowFeet(IObject? interactee, float pushLine)
        {
            if (interactee == null || interactee.id == ID.CHARACTER)
            {
                return false;
            }

            float bottom = Bottom;
            if (interactee.Bottom < bottom)
            {
                return false;
            }

            // A character at the floor's front edge has no floor below its feet: the object stops on that edge, in front of it.
            IEMainGround? ground = iSystem != null ? iSystem.mainGround : null;
            float line = ground != null ? MathF.Max(bottom - pushLine, ground.Bottom) : bottom - pushLine;
            float z = ground != null ? ground.GetZOrder(line) : interactee.Position.Z;
            interactee.DropTo(line, z);
            return true;
        }

        /// <summary>The system's own unload never removes a palette object: the palette and the play handler do.</summary>
        public override bool IsReadyToUnload()
        {
            Log.Debug("Refused to unload " + Name);
            return false;
        }

        /// <summary>Puts the object where its scene-state record says and lets it grow to full size.</summary>
        public virtual void PlaceInsideScene(JsonNode? node)
        {
            Position = JsonHelper.ReadVector3((node as JsonObject)?["pos"]);
            LocalScaleLerped = Vector3.One;
        }

        /// <summary>A new scene-state record: {"pos": world position}, and "hand" when a character holds it.</summary>
        public virtual JsonNode GetSceneStateData(ISystemTab? systemTab)
        {
            var record = new JsonObject { ["pos"] = JsonHelper.ToJson(Node.Position) };
            HeldInHand.Write(this, record);
            return record;
        }

        /// <summary>Leaves the scene with its state saved in the current palette's database (when there is a palette).</summary>
        public virtual void UnloadObject()
        {
            CharacterPalette? palette = CharacterPalette.Current;
            if (palette != null)
            {
                palette.database.SaveCharacterState(this);
            }

            Node.SetActive(false);
            if (iSystem != null)
            {
                iSystem.UnRegisterIEntity(this);
            }

            World.Destroy(Node);
        }

        /// <summary>Takes the object out of the scene's touch table while it stands in a page, and back when it leaves the page.</summary>
        public void EnableTouchCollider(bool enable)
        {
            if (iSystem == null)
            {
                return;
            }

            inPalette = !enable;
            CullPosesOffscreen(inPalette);
            if (enable)
            {
                iSystem.RegisterTouchCollider(TouchCollider, this);
            }
            else
            {
                iSystem.UnRegisterTouchCollider(TouchCollider);
            }
        }

        /// <summary>In a page the object's animators stand still while it is out of view (a hidden palette) and go on once shown; in the scene they always run.</summary>
        private void CullPosesOffscreen(bool cull)
        {
            AnimatorCullingMode mode = cull ? AnimatorCullingMode.CullCompletely : AnimatorCullingMode.AlwaysAnimate;
            foreach (Animator animator in Node.GetComponentsInChildren<Animator>(includeInactive: true))
            {
                animator.CullingMode = mode;
            }
        }
    }
}
