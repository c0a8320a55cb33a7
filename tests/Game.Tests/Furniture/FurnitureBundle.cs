using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>
/// A bundle folder of furniture templates written from node trees built in code, and the asset
/// loader catalogue that finds them by GUID. The folder outlives the world that wrote it, so a
/// second world can load what the first one saved.
/// </summary>
internal sealed class FurnitureBundle : IDisposable
{
    public const string Cup = "Cup";
    public const string Box = "Box";
    public const string Clock = "Clock";
    public const string Picture = "Picture";
    public const string Basket = "Basket";
    public const string Crate = "Crate";
    public const string Tray = "Tray";
    public const string Chair = "Chair";
    public const string Bookcase = "Bookcase";

    private readonly string folder = Path.Combine(Path.GetTempPath(), "playisles-furniture-" + Guid.NewGuid().ToString("N"));

    public static string GuidOf(string template) => "guid-" + template.ToUpperInvariant();

    /// <summary>Writes every template; the tree is built under an inactive node, so no creation step runs.</summary>
    public void Write(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        var serializer = new DocumentSerializer(world);
        Directory.CreateDirectory(Path.Combine(folder, "Furniture"));
        foreach ((string name, Action<SceneNode> build) in Templates())
        {
            SceneNode source = world.CreateNode(name, dormant);
            build(source);
            foreach (IEntity entity in source.GetComponents<IEntity>())
            {
                entity.SetGUID(GuidOf(name));
                entity.path = "Furniture/" + name;
            }

            serializer.WriteNodeTree(source).Save(Path.Combine(folder, "Furniture", name + AssetFileNames.TemplateSuffix));
        }

        world.DestroyImmediate(dormant);
    }

    /// <summary>Opens the folder as a bundle and gives the world an asset loader that knows the templates.</summary>
    public void Open(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (Bundle.Open(world, folder) is null)
        {
            throw new InvalidOperationException("The furniture bundle did not open.");
        }

        AssetLoader loader = world.CreateNode("AssetLoader").AddComponent<AssetLoader>();
        loader.Init();
        var catalogue = new WorldAssetManager();
        foreach ((string name, _) in Templates())
        {
            catalogue.lookupTable[GuidOf(name)] = "Furniture/" + name;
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
        yield return (Cup, n => Object<IOSimple>(n, new Vector2(0.6f, 0.6f)));
        yield return (Box, n => Object<IOSimple>(n, new Vector2(1.5f, 0.6f)));
        yield return (Clock, n => Object<IOSimple>(n, new Vector2(0.8f, 0.8f)).isWallMount = true);
        yield return (Picture, n => Object<Frame>(n, Vector2.One));
        yield return (Basket, n => WithSlot(Object<IOBasket>(n, new Vector2(2f, 1f))));
        yield return (Crate, n => WithSlot(Object<IOShelf>(n, new Vector2(2f, 1f))));
        yield return (Tray, n => WithSlot(Object<IOContainer>(n, new Vector2(2f, 1f))));
        yield return (Chair, n => Object<IOChair>(n, new Vector2(1f, 2f)).restPoint = new Vector3(0f, 0.5f, -0.1f));
        yield return (Bookcase, BuildBookcase);
    }

    private static T Object<T>(SceneNode node, Vector2 size)
        where T : IEntity, new()
    {
        node.AddComponent<BoxCollider>().Size = size;
        return node.AddComponent<T>();
    }

    private static void WithSlot(IOContainer holder)
    {
        SceneNode slot = holder.World.CreateNode("Slot", holder.Node);
        slot.LocalPosition = new Vector3(0f, -0.5f, -0.05f);
        holder.slot = slot;
    }

    // A 20-wide plinth carrying a shelf, a scanner and a weighing machine three units above it.
    private static void BuildBookcase(SceneNode node)
    {
        Object<Stand>(node, new Vector2(20f, 0.5f));
        float x = -7f;
        foreach (Type kind in new[] { typeof(IEShelf), typeof(IEScanner), typeof(IEWeighMachine) })
        {
            SceneNode part = node.World.CreateNode(kind.Name, node);
            part.LocalPosition = new Vector3(x, 3f, 0f);
            part.AddComponent<BoxCollider>().Size = new Vector2(6f, 0.5f);
            var shelf = (IEShelf)part.AddComponent(kind);
            shelf.localY = 0.25f;
            if (shelf is IEWeighMachine scale)
            {
                SceneNode display = node.World.CreateNode("Display", part);
                scale.weighingText = display.AddComponent<Label>();
            }

            x += 7f;
        }
    }
}
