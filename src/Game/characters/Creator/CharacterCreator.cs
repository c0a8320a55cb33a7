using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Entities.Character_2;
using Core.Systems;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;
using QuabPlugin;

namespace Character.Creator
{
    /// <summary>
    /// The dressing screen of the character-creator scene: one user-made character stands in the
    /// chamber; thirteen category tabs each show their item buttons, and a tap on one dresses the
    /// chamber character with that item. It saves the character, resets it to a fresh one of its
    /// slot, and hands it back to the scene through the creator switch.
    /// </summary>
    public class CharacterCreator : Component
    {
        /// <summary>How far above its stand point a character hops on its way into the chamber (local units).</summary>
        public const float HopHeight = 150f;

        /// <summary>Where a character that leaves the chamber is put in depth, in front of the scene, before the palette is offered it.</summary>
        public const float LeavingZ = -45f;

        public const float ResetWait = 0.2f;

        public CharacterAssetManager? characterAssetManager;
        public SceneNode? itemContent;
        public Canvas? canvas;

        [NonSerialized]
        public CharacterBehaviour? character;

        public Sprite? _transparentSprite;
        public Sprite? itemSelectionSprite;
        public SceneNode? _emptySign;
        public SceneNode? cache;

        [NonSerialized]
        public CharacterCreatorInteractiveSystem? iSystem;

        public Vector3 characterStandPoint;
        public Vector3 characterScale = Vector3.One;
        public SceneNode? selectedCharacter;
        public ParticleEmitter? poof;
        public AudioClip? characterSwitchSound;
        public AudioClip? categorySelectSound;
        public AudioClip? resetSound;

        /// <summary>The sound of an item put on; without one, the item tap sounds as a character entering does.</summary>
        public AudioClip? itemSound;
        public SceneNode? firstCategory;
        public CreatorSwitch? creatorSwitch;

        /// <summary>Item buttons shown per row in the item content, laid out left to right, then downward.</summary>
        public int itemColumns = 4;

        /// <summary>The distance between the centres of neighbouring item buttons, in canvas units.</summary>
        public Vector2 itemSpacing = new(120f, 120f);

        [NonSerialized]
        public Image? lastSelectedIcon;

        [NonSerialized]
        public Image? lastSelectedCategory;

        [NonSerialized]
        public Image? lastSelectedItem;

        [NonSerialized]
        public Routine? settingNewCharacter;

        [NonSerialized]
        private bool started;

        [NonSerialized]
        private string currentCategory = string.Empty;

        [NonSerialized]
        private List<SceneNode> currentButtons = [];

        /// <summary>True while a character hops into the chamber or is being reset.</summary>
        public bool IsBusy => settingNewCharacter != null && !settingNewCharacter.IsDone;

        /// <summary>The name of the category tab selected last.</summary>
        public string CurrentCategory => currentCategory;

        /// <summary>
        /// Keeps the scene's system, sizes the canvas to the camera's view and selects the first tab.
        /// The item buttons are built first when the component has not started yet.
        /// </summary>
        public void Init(CharacterCreatorInteractiveSystem interactiveSystem)
        {
            ArgumentNullException.ThrowIfNull(interactiveSystem);
            BuildButtons();
            iSystem = interactiveSystem;
            if (canvas != null && canvas.GetComponent<UiRect>() is { } rect && rect != null)
            {
                rect.SizeDelta = interactiveSystem.cameraSize * 100f;
            }

            settingNewCharacter = null;
            OnCategorySelected(firstCategory);
        }

        /// <summary>Shows the tab's item buttons in the item content, each bound to its own record; the previous tab's go back to the cache.</summary>
        public void OnCategorySelected(SceneNode? categoryObject)
        {
            PlaySound(categorySelectSound);
            CharacterAssetManager? table = characterAssetManager;
            if (lastSelectedIcon != null && table != null)
            {
                lastSelectedIcon.Color = table.faintColor;
            }

            if (lastSelectedCategory != null && table != null)
            {
                lastSelectedCategory.Sprite = table.unselectedCategory;
            }

            if (categoryObject == null)
            {
                Log.Warning("No category tab to select in " + Name);
                return;
            }

            List<Image> images = categoryObject.GetComponentsInChildren<Image>(includeInactive: true);
            lastSelectedCategory = images.Count > 0 ? images[0] : null;
            lastSelectedIcon = images.Count > 1 ? images[1] : null;
            if (lastSelectedIcon != null)
            {
                lastSelectedIcon.Color = Color.White;
            }

            if (lastSelectedCategory != null && table != null)
            {
                lastSelectedCategory.Sprite = table.selectedCategory;
            }

            RemoveChildren(itemContent);
            currentCategory = categoryObject.Name;
            currentButtons = CreatorCategories.Buttons(currentCategory, table);
            for (int i = 0; i < currentButtons.Count; i++)
            {
                ShowButton(currentButtons[i], i);
            }

            if (lastSelectedItem != null && currentButtons.Count > 0)
            {
                List<Image> first = currentButtons[0].GetComponentsInChildren<Image>(includeInactive: true);
                if (first.Count > 0)
                {
                    lastSelectedItem.Sprite = first[0].Sprite;
                }
            }

            lastSelectedItem = null;
        }

        /// <summary>
        /// Selects the tab named <paramref name="tabName"/> among the first tab's siblings: the way a tab's
        /// button names itself in content, where an event passes a text but not a node.
        /// </summary>
        public void OnCategoryNamed(string tabName)
        {
            SceneNode? strip = firstCategory != null ? firstCategory.Parent : null;
            SceneNode? tab = strip != null ? strip.FindChild(tabName) : null;
            if (tab == null)
            {
                Log.Warning("No category tab named '" + tabName + "' beside " + (firstCategory != null ? firstCategory.Name : "the first tab"));
                return;
            }

            OnCategorySelected(tab);
        }

        /// <summary>A tap on item <paramref name="index"/> of the current tab: highlights it and dresses the chamber character.</summary>
        public void OnItemTapped(int index)
        {
            if (index < 0 || index >= currentButtons.Count)
            {
                return;
            }

            Stub.LogEvent("ApplyItem", ["category", currentCategory, "index", index.ToString(CultureInfo.InvariantCulture)]);
            SceneNode button = currentButtons[index];
            Image? image = button.GetComponent<Image>();
            if (lastSelectedItem != null && image != null)
            {
                lastSelectedItem.Sprite = image.Sprite;
            }

            if (image != null)
            {
                image.Sprite = itemSelectionSprite;
            }

            PlaySound(itemSound != null ? itemSound : characterSwitchSound);
            if (character != null && characterAssetManager != null)
            {
                CreatorCategories.Apply(currentCategory, characterAssetManager, character, button, currentButtons);
            }

            lastSelectedItem = image;
        }

        /// <summary>
        /// Puts a character into the chamber (hopping in with <paramref name="lerp"/>); the one there before
        /// is offered back to the palette. Refused while busy and for a naked character (after the save
        /// <paramref name="saveData"/> asks for).
        /// </summary>
        public bool SetCharacter(CharacterBehaviour newCharacter, bool lerp, bool saveData)
        {
            ArgumentNullException.ThrowIfNull(newCharacter);
            if (IsBusy)
            {
                return false;
            }

            if (saveData)
            {
                SaveData();
            }

            if (newCharacter is NakedCharacterBehaviour)
            {
                return false;
            }

            PlaySound(characterSwitchSound);
            newCharacter.SetParent(null, null);
            newCharacter.Node.SetParent(selectedCharacter, keepWorld: true);
            if (lerp)
            {
                settingNewCharacter = StartRoutine(Hop(newCharacter, characterStandPoint, characterScale));
            }
            else
            {
                newCharacter.LocalPosition = characterStandPoint;
                newCharacter.LocalScaleLerped = characterScale;
            }

            CharacterBehaviour? previous = character;
            if (previous != null && !ReferenceEquals(previous, newCharacter))
            {
                Vector3 at = previous.Position;
                previous.Position = at with { Z = LeavingZ };
                CharacterPalette? palette = CharacterPalette.Current;
                if (palette != null)
                {
                    palette.OnHandleInteractee(previous);
                }
            }

            character = newCharacter;
            return true;
        }

        /// <summary>Saves the chamber character as a user-made character and writes the character files.</summary>
        public void SaveData()
        {
            if (character == null)
            {
                return;
            }

            CharacterPalette? palette = CharacterPalette.Current;
            if (palette == null)
            {
                Log.Warning("No character palette: " + character.Name + " is not saved");
                return;
            }

            palette.database.SaveCustomCharacter(character);
            palette.database.SaveAll();
        }

        /// <summary>Replaces the chamber character by a fresh one of its slot, with a puff.</summary>
        public void Reset()
        {
            if (character == null || IsBusy)
            {
                return;
            }

            PlaySound(resetSound);
            settingNewCharacter = StartRoutine(ResetCharacter());
        }

        /// <summary>Saves and leaves the dressing mode; nothing while busy.</summary>
        public void GreenButtonClicked()
        {
            if (IsBusy)
            {
                return;
            }

            SaveData();
            if (creatorSwitch != null)
            {
                creatorSwitch.SwitchToScene();
            }
        }

        /// <summary>Parks every child of <paramref name="parent"/> under the cache.</summary>
        public void RemoveChildren(SceneNode? parent)
        {
            if (parent == null)
            {
                return;
            }

            for (int i = parent.Children.Count - 1; i >= 0; i--)
            {
                parent.Children[i].SetParent(cache, keepWorld: false);
            }
        }

        protected override void OnStart() => BuildButtons();

        /// <summary>After the rig's animation step the face shows what the creator put on it again.</summary>
        protected override void OnLateUpdate()
        {
            CharacterBehaviour? standing = character;
            if (standing != null)
            {
                standing.skinData.mouthHandler.UpdateMouth();
                standing.skinData.eyebrowHandler.UpdateEyebrows();
            }
        }

        // The shared sprite and sign are published before the records build their buttons.
        private void BuildButtons()
        {
            if (started)
            {
                return;
            }

            started = true;
            if (WearableAsset.TransparentSprite == null)
            {
                WearableAsset.TransparentSprite = _transparentSprite;
            }

            if (WearableAsset.EmptySign == null)
            {
                WearableAsset.EmptySign = _emptySign;
            }

            if (characterAssetManager == null)
            {
                Log.Error(Name + " has no table of items: the creator shows no buttons");
                return;
            }

            characterAssetManager.Init(cache);
        }

        private void ShowButton(SceneNode button, int index)
        {
            button.SetParent(itemContent, keepWorld: false);
            button.LocalScale = Vector3.One;
            int columns = Math.Max(1, itemColumns);
            var cell = new Vector2((index % columns) * itemSpacing.X, -(index / columns) * itemSpacing.Y);
            UiRect? rect = button.GetComponent<UiRect>();
            if (rect != null)
            {
                rect.AnchoredPosition = cell;
            }

            button.LocalPosition = new Vector3(cell, 0f);
            Button? clickable = button.GetComponent<Button>();
            if (clickable != null)
            {
                clickable.OnClick.RemoveAllListeners();
                clickable.OnClick.AddListener(() => OnItemTapped(index));
            }
        }

        private IEnumerator Hop(CharacterBehaviour hopping, Vector3 target, Vector3 scale)
        {
            float step = 0f;
            float startY = hopping.LocalPosition.Y;
            float middleY = target.Y + HopHeight;
            float startZ = hopping.LocalPosition.Z;
            while (true)
            {
                if (hopping == null)
                {
                    settingNewCharacter = null;
                    yield break;
                }

                hopping.LocalScaleLerped = Vector3.Lerp(hopping.Node.LocalScale, scale, 0.2f);
                step = Mathx.Clamp01(step + (step < 0.8f ? 0.05f : 0.01f));
                if (step >= 1f)
                {
                    hopping.LocalPosition = target;
                    hopping.LocalScaleLerped = scale;
                    settingNewCharacter = null;
                    yield break;
                }

                Vector3 local = hopping.LocalPosition;
                float x = CircularEaseIn(local.X, target.X, step);
                float y = step < 0.8f ? CircularEaseOut(startY, middleY, step / 0.8f) : CircularEaseOut(middleY, target.Y, (step - 0.8f) / 0.2f);
                float z = step < 0.8f ? startZ : target.Z;
                hopping.LocalPosition = new Vector3(x, y, z);
                yield return null;
            }
        }

        // The fresh character is saved at once, and the creator stays busy until then, so that leaving
        // the scene right after a reset cannot keep the old looks in the character files.
        private IEnumerator ResetCharacter()
        {
            if (poof != null)
            {
                poof.Play();
            }

            yield return Wait.Seconds(ResetWait);
            CharacterPalette? palette = CharacterPalette.Current;
            CharacterBehaviour? old = character;
            if (palette != null && old != null)
            {
                CharacterBehaviour replaced = old;
                palette.database.ResetCustomCharacter(ref replaced, characterStandPoint, characterScale);
                character = replaced;
                SaveData();
            }
            else if (old != null)
            {
                Log.Warning("No character palette: " + old.Name + " is not reset");
            }

            settingNewCharacter = null;
        }

        private void PlaySound(AudioClip? clip)
        {
            SoundManager? sounds = iSystem != null ? iSystem.Audio : null;
            if (sounds != null && clip != null)
            {
                sounds.PlayOneShot(clip, 1f);
            }
        }

        private static float CircularEaseIn(float from, float to, float t) => from + ((to - from) * (1f - MathF.Sqrt(1f - (t * t))));

        private static float CircularEaseOut(float from, float to, float t) => from + ((to - from) * MathF.Sqrt(1f - ((t - 1f) * (t - 1f))));
    }
}
