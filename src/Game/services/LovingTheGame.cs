using System.Collections;
using Core;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin
{
    /// <summary>
    /// The rate-us timer: counts play time in game scenes and, once enough has passed and no finger is
    /// on the screen, asks for a rating. Each scene's interactive system registers itself here when it starts.
    /// </summary>
    public class LovingTheGame : Component
    {
        public const string RATE_THE_APP = "RATE_THE_APP";

        /// <summary>Time carried over a stay outside the game scenes, so the prompt never comes at once on return.</summary>
        public const float MaxCarriedTime = 150f;

        public const float DelayAfterRelease = 1.5f;

        public float timeToDisplay = 180f;

        [NonSerialized]
        public float time;

        [NonSerialized]
        public InteractiveSystem? interactiveSystem;

        [NonSerialized]
        private Routine? timer;

        /// <summary>True once the player rated the app; setting it saves the preferences at once.</summary>
        public static bool IsRated
        {
            get => World.Current.Preferences.GetInt(RATE_THE_APP, 0) == 1;
            set
            {
                Preferences preferences = World.Current.Preferences;
                preferences.SetInt(RATE_THE_APP, value ? 1 : 0);
                preferences.Save();
            }
        }

        /// <summary>True while the timer routine runs.</summary>
        public bool IsCounting => timer is not null && !timer.IsDone;

        /// <summary>Stops counting play time (a scene that is not a game scene is coming).</summary>
        public virtual void StopTimer()
        {
            if (timer is null)
            {
                return;
            }

            StopRoutine(timer);
            timer = null;
            time = Math.Clamp(time, 0f, MaxCarriedTime);
        }

        /// <summary>Starts counting play time towards the rate-us prompt (a game scene has loaded).</summary>
        public virtual void tryShowDialog()
        {
            if (IsRated || IsCounting)
            {
                return;
            }

            GameManager_2? manager = GameManager_2.instance;
            if ((manager != null && manager.isRateUsDialogPopped) || GameManager_2.Count <= 0)
            {
                return;
            }

            timer = StartRoutine(Count());
        }

        private IEnumerator Count()
        {
            while (time < timeToDisplay)
            {
                time += World.Clock.Delta;
                yield return null;
            }

            // A finger that goes down again during the pause starts it over: the prompt never comes
            // up under a hand that holds something.
            float released = 0f;
            while (released < DelayAfterRelease)
            {
                released = FingerDown() ? 0f : released + World.Clock.Delta;
                yield return null;
            }
            GameManager_2? manager = GameManager_2.instance;
            if (manager != null)
            {
                manager.isRateUsDialogPopped = true;
            }

            timer = null;
            PluginManager? root = PluginManager.Get("the rate-us prompt");
            if (root != null && root.UI is not null)
            {
                root.UI.ShowRateUsWithFeedback(OnAnswer);
            }
        }

        private bool FingerDown() => interactiveSystem != null && interactiveSystem.iInputSystem is not null && interactiveSystem.iInputSystem.noOFTouches() >= 1;

        private void OnAnswer(bool rated)
        {
            if (rated)
            {
                IsRated = true;
            }
            else
            {
                GameManager_2.Count = 0;
            }

            DestroyImmediate(Node);
        }
    }
}
