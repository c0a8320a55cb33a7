using System.Numerics;
using Core.Entities;
using Core.Entities.Character_2.Wearable;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Tests.Characters;

/// <summary>
/// A bundle folder of the things characters wear, hold and eat, written from node trees built in
/// code, with the catalogue that finds them by GUID ("guid-" and the name in capitals).
/// </summary>
internal sealed class Wardrobe : IDisposable
{
    public const string Hat = "Hat";
    public const string Cap = "Cap";
    public const string Crown = "Crown";
    public const string Glasses = "Glasses";
    public const string Shirt = "Shirt";
    public const string Dress = "Dress";
    public const string Cup = "Cup";
    public const string Apple = "Apple";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "playisles-wardrobe-" + Guid.NewGuid().ToString("N"));

    public static string GuidOf(string template) => "guid-" + template.ToUpperInvariant();

    /// <summary>Writes the templates and opens them for the world's asset loader.</summary>
    public void Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        var serializer = new DocumentSerializer(world);
        Directory.CreateDirectory(Path.Combine(folder, "Wear"));
        foreach ((string name, Action<SceneNode> build) in Templates())
        {
            SceneNode source = world.CreateNode(name, dormant);
            build(source);
            foreach (IEntity entity in source.GetComponents<IEntity>())
            {
                entity.SetGUID(GuidOf(name));
                entity.path = "Wear/" + name;
            }

            serializer.WriteNodeTree(source).Save(Path.Combine(folder, "Wear", name + AssetFileNames.TemplateSuffix));
        }

        world.DestroyImmediate(dormant);
        if (Bundle.Open(world, folder) is null)
        {
            throw new InvalidOperationException("The wardrobe bundle did not open.");
        }

        AssetLoader loader = world.CreateNode("AssetLoader").AddComponent<AssetLoader>();
        loader.Init();
        var catalogue = new WorldAssetManager();
        foreach ((string name, _) in Templates())
        {
            catalogue.lookupTable[GuidOf(name)] = "Wear/" + name;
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

    private static IEnumerable<(string Name, Action<SceneNode> Build)> Templates()
    {
        yield return (Hat, n => Item<HeadWear>(n, new Vector2(0.8f, 0.5f)));
        yield return (Cap, n => Item<HeadWear>(n, new Vector2(0.8f, 0.4f)));
        yield return (Crown, BuildCrown);
        yield return (Glasses, n => Item<EyeWear>(n, new Vector2(0.6f, 0.2f)));
        yield return (Shirt, n => Item<BodyWear>(n, new Vector2(1f, 0.6f)));
        yield return (Dress, n => Item<BodyWear>(n, new Vector2(1f, 0.6f)));
        yield return (Cup, n => Item<IOSimple>(n, new Vector2(0.4f, 0.4f)));
        yield return (Apple, n => Item<IOEatable>(n, new Vector2(0.4f, 0.4f)));
    }

    private static T Item<T>(SceneNode node, Vector2 size)
        where T : IEntity, new()
    {
        node.AddComponent<BoxCollider>().Size = size;
        node.AddComponent<SpriteRenderer>();
        return node.AddComponent<T>();
    }

    // A head wear covering the whole figure, with two pictures.
    private static void BuildCrown(SceneNode node)
    {
        Item<HeadWearSpecial>(node, new Vector2(1.2f, 2f));
        node.World.CreateNode("Plume", node).AddComponent<SpriteRenderer>();
    }
}
