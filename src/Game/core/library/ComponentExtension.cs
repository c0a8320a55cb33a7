using PlayIsles.Engine;

namespace Library.Extensions
{
    public static class ComponentExtension
    {
        /// <summary>The node's name preceded by its ancestors' names, root first, joined with ".".</summary>
        public static string GetAnalyticsName(this Component component)
        {
            ArgumentNullException.ThrowIfNull(component);
            var names = new List<string>();
            for (SceneNode? node = component.Node; (node != null); node = node.Parent)
            {
                names.Add(node.Name);
            }

            names.Reverse();
            return string.Join('.', names);
        }
    }
}
