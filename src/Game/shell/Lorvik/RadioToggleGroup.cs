using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace Lorvik.UI
{
    /// <summary>Keeps at most one of its toggles on: switching one on switches the others off; switching the current one off leaves all off.</summary>
    public class RadioToggleGroup : Component
    {
        public List<Toggle> toggles = [];

        [NonSerialized]
        public Toggle? currentOn;

        public void SetCurrentToggle(Toggle toggle)
        {
            foreach (Toggle each in toggles)
            {
                if (each != null)
                {
                    each.SetIsOnWithoutNotify(each == toggle);
                }
            }

            currentOn = toggle;
        }

        public void OnToggleStateChanged(bool value)
        {
            foreach (Toggle each in toggles)
            {
                if (each != null && each != currentOn && each.IsOn)
                {
                    SetCurrentToggle(each);
                    return;
                }
            }
        }

        protected override void OnCreate()
        {
            if (toggles.Count == 0)
            {
                return;
            }

            foreach (Toggle each in toggles)
            {
                if (each != null)
                {
                    each.OnValueChanged.AddListener(OnToggleStateChanged);
                }
            }

            if (currentOn == null)
            {
                SetCurrentToggle(toggles[0]);
            }
        }
    }
}
