using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>
/// A bundle folder of templates built in code, written once and opened with an asset loader that
/// finds each by the GUID "guid-" + its name, so records can be rebuilt as the game rebuilds them.
/// </summary>
internal sealed class TemplateBundle : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "playisles-templates-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> names = [];

    public static string GuidOf(string name) => "guid-" + name;

    /// <summary>Writes the template <paramref name="name"/> built by <paramref name="build"/> on an inactive node.</summary>
    public void Add(World world, string name, Action<SceneNode> build)
    {
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        SceneNode source = world.CreateNode(name, dormant);
        build(source);
        foreach (IEntity entity in source.GetComponents<IEntity>())
        {
            entity.SetGUID(GuidOf(name));
            entity.path = "Templates/" + name;
        }

        Directory.CreateDirectory(Path.Combine(folder, "Templates"));
        new DocumentSerializer(world).WriteNodeTree(source).Save(Path.Combine(folder, "Templates", name + AssetFileNames.TemplateSuffix));
        world.DestroyImmediate(dormant);
        names.Add(name);
    }

    public void Open(World world)
    {
        if (Bundle.Open(world, folder) is null)
        {
            throw new InvalidOperationException("The template bundle did not open.");
        }

        AssetLoader loader = world.CreateNode("AssetLoader").AddComponent<AssetLoader>();
        loader.Init();
        var catalogue = new WorldAssetManager();
        foreach (string name in names)
        {
            catalogue.lookupTable[GuidOf(name)] = "Templates/" + name;
        }

        loader.managers.Add(catalogue);
    }

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
