using System.Collections;
using System.Globalization;
using System.Numerics;
using Core.Entities;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.UI;

namespace Core
{
    /// <summary>
    /// The older in-scene switcher: of several interactive systems in one scene exactly one is active;
    /// switching closes the object drawer, mutes effects for half a second and hands the drawer to the
    /// new system. It also plays the scene's music in a loop and shows a frame-rate label.
    /// </summary>
    public class SceneManager_OLD : Component
    {
        public const float SwitchMuteSeconds = 0.5f;
        public const int LabelFontSize = 35;

        private static readonly WorldStatic<SceneManager_OLD?> InstanceSlot = new(() => null);
        private static readonly WorldStatic<bool> SoundEnabledSlot = new(() => true);

        public InteractiveSystem[] iSystems = [];

        [NonSerialized]
        public InteractiveSystem? currentISystem;

        [NonSerialized]
        public IEPalette? palette;

        public AudioClip? backgroundMusic;
        public float frequency = 1f;

        [NonSerialized]
        public string fps = string.Empty;

        /// <summary>The label that draws <see cref="fps"/>, made when the manager is created.</summary>
        [NonSerialized]
        public Label? guiStyle;

        public int FramesPerSec;

        [NonSerialized]
        private Routine? muting;

        public static SceneManager_OLD? instance
        {
            get => InstanceSlot.Value;
            private set => InstanceSlot.Value = value;
        }

        /// <summary>False while effects are muted after a switch.</summary>
        public static bool soundEnabled
        {
            get => SoundEnabledSlot.Value;
            set => SoundEnabledSlot.Value = value;
        }

        /// <summary>Makes <paramref name="iSystem"/> the one active system of the scene.</summary>
        public static void SetScene(InteractiveSystem? iSystem)
        {
            SceneManager_OLD? manager = instance;
            if (manager == null)
            {
                Log.Warning("There is no in-scene switcher: the system is not switched.");
                return;
            }

            manager.Switch(iSystem);
        }

        /// <summary>Clears <see cref="soundEnabled"/> for <paramref name="seconds"/> of frame time; a new call starts the count again.</summary>
        public void DisableSound(float seconds)
        {
            if (muting is not null)
            {
                StopRoutine(muting);
                muting = null;
            }

            soundEnabled = false;
            muting = StartRoutine(CountDown(seconds));
        }

        /// <summary>Every <see cref="frequency"/> seconds, the frames per second since the last pass.</summary>
        public IEnumerator FPS()
        {
            while (true)
            {
                long frames = FrameTime.FrameCount;
                float start = FrameTime.Time;
                yield return Wait.Seconds(MathF.Max(frequency, FrameTime.Delta));
                float elapsed = FrameTime.Time - start;
                FramesPerSec = elapsed > 0f ? (int)MathF.Round((FrameTime.FrameCount - frames) / elapsed) : 0;
                fps = "FPS: " + FramesPerSec.ToString(CultureInfo.InvariantCulture);
            }
        }

        protected override void OnCreate()
        {
            instance = this;
            guiStyle = MakeLabel();
            palette = GetComponentInChildren<IEPalette>(includeInactive: true);
            foreach (InteractiveSystem system in iSystems)
            {
                if (system != null)
                {
                    system.Node.SetActive(false);
                }
            }

            Switch(FirstSystem());
        }

        protected override void OnStart()
        {
            Switch(FirstSystem());
            _ = GameManager_2.Instance;
            if (backgroundMusic != null)
            {
                AudioSource music = Node.AddComponent<AudioSource>();
                music.Clip = backgroundMusic;
                music.Loop = true;
                music.Play();
            }
        }

        /// <summary>The GUI pass: the frame-rate text at 5 % of the screen from its top-left corner.</summary>
        protected override void OnLateUpdate()
        {
            if (guiStyle != null && guiStyle.Text != fps)
            {
                guiStyle.Text = fps;
            }
        }

        protected override void OnDestroy()
        {
            if (instance == this)
            {
                instance = null;
            }

            soundEnabled = true;
        }

        private InteractiveSystem? FirstSystem()
        {
            if (iSystems.Length == 0 || iSystems[0] == null)
            {
                Log.Error($"'{Name}' lists no interactive system to show.");
                return null;
            }

            return iSystems[0];
        }

        private void Switch(InteractiveSystem? iSystem)
        {
            if (iSystem == null || ReferenceEquals(iSystem, currentISystem))
            {
                return;
            }

            if (palette != null && palette.GetISystem() != null && palette.isShowing)
            {
                palette.TogglePalette(false);
            }

            if (currentISystem != null)
            {
                currentISystem.Node.SetActive(false);
            }

            DisableSound(SwitchMuteSeconds);
            currentISystem = iSystem;
            iSystem.Node.SetActive(true);
            if (palette != null)
            {
                palette.SwitchISystem(iSystem);
            }
        }

        private IEnumerator CountDown(float seconds)
        {
            try
            {
                float left = seconds;
                while (left > 0f)
                {
                    yield return null;
                    left -= FrameTime.Delta;
                }
            }
            finally
            {
                soundEnabled = true;
                muting = null;
            }
        }

        private Label MakeLabel()
        {
            SceneNode node = World.CreateNode("FPS", Node);
            node.AddComponent<Canvas>();
            SceneNode text = World.CreateNode("Label", node);
            UiRect rect = text.AddComponent<UiRect>();
            rect.SetAnchors(new Vector2(0.05f, 0.95f), new Vector2(0.05f, 0.95f));
            rect.Pivot = new Vector2(0f, 1f);
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = new Vector2(150f, 20f);
            Label label = text.AddComponent<Label>();
            label.FontSize = LabelFontSize;
            label.Text = fps;
            return label;
        }
    }
}
