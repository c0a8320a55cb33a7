using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace QuabPlugin
{
    /// <summary>The services plugin's resources: the localization table and the dialog templates.</summary>
    public class PluginResources : Component
    {
        public TextAsset? Localization;

        /// <summary>The component of type T on the child of that name, or none.</summary>
        public T? GetComponent<T>(string name)
            where T : class
        {
            SceneNode? child = Node.FindChild(name);
            return child ? child!.GetComponent<T>() : null;
        }
    }
}
