using System.Collections;
using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems.Palette;
using Lorvik.UI;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Physics;

namespace Character.Creator
{
    /// <summary>
    /// The creator machine of the character-creator scene: a tap (or the spawner, once a character
    /// stands on it) switches the scene into creator mode; the creator's green button and the back key
    /// switch back. Each switch is a fade out, the change of mode and the hand-over of the character
    /// between the spawner and the chamber, and a fade in. One switch runs at a time.
    /// </summary>
    public class CreatorSwitch : IObject
    {
        public const string CloseTrigger = "close";
        public const string OpenTrigger = "open";
        public const float CloseSeconds = 3f;

        [NonSerialized]
        public CharacterCreatorInteractiveSystem? creatorIsystem;

        public TransitionManager? transitionManager;
        public CharacterCreator? characterCreator;
        public IECharacterSpawner? characterSpawner;
        public Animator? machineAnimator;

        [NonSerialized]
        public Routine? switching;

        // The switch back to the scene; a second switch either way waits until it is over.
        [NonSerialized]
        private Routine? switchingBack;

        /// <summary>True while a switch in either direction runs.</summary>
        public bool IsSwitching => Running(switching) || Running(switchingBack);

        /// <summary>Every box of the machine answers taps.</summary>
        public override void Init()
        {
            creatorIsystem = iSystem as CharacterCreatorInteractiveSystem;
            if (iSystem == null)
            {
                return;
            }

            foreach (BoxCollider box in GetComponentsInChildren<BoxCollider>(includeInactive: true))
            {
                iSystem.RegisterTouchCollider(box, this);
            }
        }

        public override void IUpdate()
        {
        }

        /// <summary>The machine never holds a pointer; a tap still reaches it.</summary>
        public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => null;

        public override bool OnTap(Vector2 worldPos, int pointerId)
        {
            SwitchToCreator();
            return true;
        }

        /// <summary>Starts the switch into creator mode; false while a switch runs.</summary>
        public bool SwitchToCreator()
        {
            if (IsSwitching)
            {
                return false;
            }

            switching = StartRoutine(ToCreator());
            return true;
        }

        /// <summary>Starts the switch back to the scene; false while a switch runs.</summary>
        public bool SwitchToScene()
        {
            if (IsSwitching)
            {
                return false;
            }

            switchingBack = StartRoutine(ToScene());
            return true;
        }

        /// <summary>
        /// In creator mode the back key saves and switches back (unless the creator is busy or a switch
        /// runs), and is consumed either way; in scene mode it goes on to the scene history.
        /// </summary>
        public override bool OnBackButton()
        {
            if (iSystem == null || iSystem.scrollingListner == null || iSystem.scrollingListner.multiLevelIndex != CharacterCreatorInteractiveSystem.CreatorTrack)
            {
                return false;
            }

            bool busy = characterCreator != null && characterCreator.IsBusy;
            if (!busy && !IsSwitching)
            {
                if (characterCreator != null)
                {
                    characterCreator.SaveData();
                }

                SwitchToScene();
            }

            return true;
        }

        private static bool Running(Routine? routine) => routine != null && !routine.IsDone;

        private IEnumerator ToCreator()
        {
            if (characterSpawner != null && characterSpawner.current != null && machineAnimator != null)
            {
                machineAnimator.SetTrigger(CloseTrigger);
                yield return Wait.Seconds(CloseSeconds);
            }

            if (transitionManager != null)
            {
                yield return transitionManager.FadeOut();
            }

            CharacterPalette? palette = Palette();
            HidePalette(palette);
            if (palette != null && palette.animationSelector != null)
            {
                palette.animationSelector.HideUI();
            }

            if (iSystem != null && iSystem.iInputSystem != null)
            {
                iSystem.iInputSystem.ReleaseAllPointers();
            }

            if (creatorIsystem != null)
            {
                creatorIsystem.SwitchToCreator();
            }

            CharacterBehaviour? standing = characterSpawner != null ? characterSpawner.current : null;
            if (standing != null && characterCreator != null)
            {
                characterCreator.SetCharacter(standing, lerp: false, saveData: false);
            }

            if (transitionManager != null)
            {
                yield return transitionManager.FadeIn();
            }

            if (characterCreator != null && characterCreator.character == null)
            {
                BringRandomCustomCharacter(palette);
            }

            switching = null;
        }

        private IEnumerator ToScene()
        {
            if (machineAnimator != null)
            {
                machineAnimator.SetTrigger(OpenTrigger);
            }

            if (transitionManager != null)
            {
                yield return transitionManager.FadeOut();
            }

            HidePalette(Palette());
            CharacterBehaviour? chamber = characterCreator != null ? characterCreator.character : null;
            if (chamber != null)
            {
                chamber.LocalScaleLerped = Vector3.One;
            }

            if (creatorIsystem != null)
            {
                creatorIsystem.SwitchToScene();
            }

            if (characterCreator != null)
            {
                characterCreator.character = null;
            }

            if (transitionManager != null)
            {
                yield return transitionManager.FadeIn();
            }

            switchingBack = null;
        }

        // An empty chamber gets one of the user-made characters, when one is alive in the database's cache.
        private void BringRandomCustomCharacter(CharacterPalette? palette)
        {
            if (palette == null || creatorIsystem == null)
            {
                return;
            }

            List<string> guids = palette.database.GetCustomCharactersTab().characters;
            if (guids.Count == 0)
            {
                return;
            }

            string guid = Utilities.GetRandomElement(guids);
            if (palette.database.FetchCharacterFromCache(guid) is not CharacterBehaviour custom || custom == null)
            {
                return;
            }

            if (palette.content != null)
            {
                palette.content.RemoveObjectFromPalette(custom);
            }

            if (!creatorIsystem.SetCharacter(custom, saveData: false))
            {
                palette.OnHandleInteractee(custom);
            }
        }

        private CharacterPalette? Palette()
        {
            if (creatorIsystem != null && creatorIsystem.palette != null)
            {
                return creatorIsystem.palette;
            }

            return CharacterPalette.Current;
        }

        private static void HidePalette(CharacterPalette? palette)
        {
            if (palette != null && palette.IsShowing)
            {
                palette.TogglePalette();
            }
        }
    }
}
