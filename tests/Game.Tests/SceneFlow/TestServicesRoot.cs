/*
 * Provides a minimal services root for tests that need localized text or dialogs, built from a
 * table given as text.
 */
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using QuabPlugin;
using QuabPlugin.Localization.CSV;
using QuabPlugin.UI;

namespace PlayIsles.Game.Tests.SceneFlow;

/// <summary>A services root holding only the localization and the dialog service.</summary>
internal sealed class TestServicesRoot : PluginManager
{
    public static TestServicesRoot Create(World world, string table)
    {
        TestServicesRoot root = world.CreateNode("Services").AddComponent<TestServicesRoot>();
        root.Localization = new LocalizationManager(new TextAsset(world, "Localization", table));
        root.UI = new UIManager();
        return root;
    }

    /// <summary>
    /// Publishes this root as the shared instance and does not call the base method; Create fills
    /// in both services.
    /// </summary>
    protected override void OnCreate() => Instance = this;
}
