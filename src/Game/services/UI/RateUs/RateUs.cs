using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace QuabPlugin.UI
{
    /// <summary>
    /// The star rating dialog: four or five stars open the store page once the parental gate was passed
    /// (answering "rated"); fewer stars, or a gate left, answer "not rated"; "Later" puts it away unanswered.
    /// </summary>
    public class RateUs : Component
    {
        /// <summary>Stars needed for the store page; fewer lead away from it.</summary>
        public const int StoreStars = 4;

        public Image[] stars = [];
        public Sprite? hollowStar;
        public Sprite? ratedStar;
        public Button? submit;
        public Button? later;
        public Label? title;
        public Color enabledColor = new(0.1137255f, 0.5176471f, 0.3254902f, 1f);

        [NonSerialized]
        public bool alreadyEnabled;

        [NonSerialized]
        public int starsGiven;

        [NonSerialized]
        public Label? submitText;

        [NonSerialized]
        public Label? laterText;

        [NonSerialized]
        public Action<bool>? handler;

        public void SetButtonText(string titleText, string submitLabel, string notNowText, Action<bool>? answer)
        {
            handler = answer;
            submitText = submit != null ? submit.GetComponentInChildren<Label>(includeInactive: true) : null;
            if (submitText != null)
            {
                submitText.Text = submitLabel;
            }

            // "Later" lets the prompt go at any moment; only the answer that rates waits for a star.
            laterText = later != null ? later.GetComponentInChildren<Label>(includeInactive: true) : null;
            if (laterText != null)
            {
                laterText.Text = notNowText;
                laterText.Color = enabledColor;
            }

            if (later != null)
            {
                later.Interactable = true;
            }

            if (title != null)
            {
                title.Text = titleText;
            }
        }

        public void Star(int index)
        {
            if (stars is null || index < 0 || index >= stars.Length)
            {
                return;
            }

            if (!alreadyEnabled)
            {
                EnableButtons();
            }

            starsGiven = index + 1;
            for (int i = 0; i < stars.Length; i++)
            {
                if (stars[i] != null)
                {
                    stars[i].Sprite = i <= index ? ratedStar : hollowStar;
                }
            }
        }

        public void Submit()
        {
            Log.Debug("submit called starsGiven = " + starsGiven);
            if (starsGiven < StoreStars)
            {
                Destroy(Node);
                handler?.Invoke(false);
                return;
            }

            // The store page is a way out of the game: it opens, and counts as rated, only past the gate.
            Action<bool>? answer = handler;
            Destroy(Node);
            string store = QuabPluginConfig.APP_STORE_URL;
            PluginManager? root = PluginManager.Get("the store page behind the parental gate");
            if (!QuabPluginConfig.IsConfigured(store, nameof(QuabPluginConfig.APP_STORE_URL), "The store page") || root == null || root.UI is null)
            {
                answer?.Invoke(false);
                return;
            }

            AppInfo app = World.App;
            root.UI.PassGate(
                () =>
                {
                    app.OpenUrl(store);
                    answer?.Invoke(true);
                },
                () => answer?.Invoke(false));
        }

        public void Feedback()
        {
            Log.Debug("feedback called");
            PluginManager? root = PluginManager.Get("the feedback form");
            if (root != null && root.UI is not null)
            {
                root.UI.ShowFeedbackDialog();
            }

            handler?.Invoke(false);
            Destroy(Node);
        }

        /// <summary>Hides the dialog without an answer: the prompt counts as shown.</summary>
        public void NotNow() => Node.SetActive(false);

        public void Background()
        {
            Log.Debug("background called");
            Destroy(Node);
        }

        private void EnableButtons()
        {
            if (submit != null)
            {
                submit.Interactable = true;
            }

            if (later != null)
            {
                later.Interactable = true;
            }

            if (submitText != null)
            {
                submitText.Color = enabledColor;
            }

            if (laterText != null)
            {
                laterText.Color = enabledColor;
            }

            alreadyEnabled = true;
        }
    }
}
