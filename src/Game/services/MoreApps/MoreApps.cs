using PlayIsles.Engine;
using PlayIsles.Engine.UI;

namespace QuabPlugin.MoreApps
{
    /// <summary>Put on a scene's canvas, it shows the cross-promotion thumb on that canvas while the scene stands.</summary>
    public class MoreApps : Component
    {
        protected override void OnCreate()
        {
            PluginManager? root = PluginManager.Get("the cross-promotion thumb");
            if (root == null || root.MoreAppsThumb is null)
            {
                return;
            }

            // The thumb belongs to this canvas's own scene: it is created only while that scene is active.
            Scene? scene = Node.Scene;
            root.MoreAppsThumb.DisplayMoreAppsThumb(GetComponent<Canvas>(), scene is not null ? scene.BuildIndex : World.Scenes.ActiveScene.BuildIndex);
        }
    }
}
