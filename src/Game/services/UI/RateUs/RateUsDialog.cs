using System.Collections;
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace QuabPlugin.UI
{
    /// <summary>The simple two-button rate dialog; its panel springs from half to full size when it opens.</summary>
    public class RateUsDialog : Component
    {
        public const float StartScale = 0.5f;
        public const float ProgressPerFrame = 0.02f;

        public SceneNode? rateUsDialog;

        [NonSerialized]
        public Action<bool>? handler;

        /// <summary>An elastic ease that overshoots and settles on <paramref name="end"/>.</summary>
        public static float EaseOutElastic(float start, float end, float value)
        {
            if (value == 0f)
            {
                return start;
            }

            if (value == 1f)
            {
                return end;
            }

            float d = end - start;
            return (d * MathF.Pow(2f, -10f * value) * MathF.Sin((value - 0.075f) * (2f * MathF.PI) / 0.3f)) + d + start;
        }

        /// <summary>The first two texts under the dialog get the two button texts, in that order.</summary>
        public void SetButtonText(string ok, string laterText)
        {
            List<Label> labels = Node.GetComponentsInChildren<Label>(includeInactive: true);
            if (labels.Count > 0)
            {
                labels[0].Text = ok;
            }

            if (labels.Count > 1)
            {
                labels[1].Text = laterText;
            }
        }

        public void RateNow()
        {
            Destroy(Node);
            handler?.Invoke(true);
        }

        public void Later()
        {
            Destroy(Node);
            handler?.Invoke(false);
        }

        protected override void OnStart() => StartRoutine(Open());

        private IEnumerator Open()
        {
            // Counted in steps rather than summed, so float error cannot add a 52nd frame.
            int steps = 0;
            float progress = 0f;
            while (true)
            {
                if (rateUsDialog != null)
                {
                    float scale = EaseOutElastic(StartScale, 1f, progress);
                    rateUsDialog.LocalScale = new Vector3(scale, scale, scale);
                }

                if (progress >= 1f)
                {
                    yield break;
                }

                steps++;
                progress = MathF.Min(steps * ProgressPerFrame, 1f);
                yield return null;
            }
        }
    }
}
