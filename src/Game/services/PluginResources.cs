using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using QuabPlugin.UI.Parentalgate;

namespace QuabPlugin
{
    /// <summary>
    /// The services plugin's resources beside the root: the localization table and the dialog templates,
    /// which are kept inactive under the root and copied when a dialog is asked for.
    /// </summary>
    public class PluginResources : Component
    {
        public TextAsset? Localization;
        public ParentalGate? ParentalGate;
        public SceneNode? RateUsDialog;
        public SceneNode? Feedback;
        public SceneNode? RateUsStar;

        /// <summary>The component of type T on the child of that name, or none.</summary>
        public T? GetComponent<T>(string name)
            where T : class
        {
            SceneNode? child = Node.FindChild(name);
            return child != null ? child.GetComponent<T>() : null;
        }

        protected override void OnCreate()
        {
            if (ParentalGate != null)
            {
                ParentalGate.Node.SetActive(false);
            }

            Hide(RateUsDialog);
            Hide(Feedback);
            Hide(RateUsStar);
        }

        private static void Hide(SceneNode? template)
        {
            if (template != null)
            {
                template.SetActive(false);
            }
        }
    }
}
