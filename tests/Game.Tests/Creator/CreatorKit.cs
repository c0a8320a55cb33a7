using Character.Creator;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Core;

namespace PlayIsles.Game.Tests.Creator;

/// <summary>
/// A world with the test bundle "CreatorBundle" open: eight sprites P1 to P8 known by GUID, a pair of
/// glasses, a hat and a cape, a button template per kind of record, the empty sign, the transparent
/// sprite, and the creator's table of records that the bundle's catalogue carries.
/// </summary>
internal sealed class CreatorKit : IDisposable
{
    public const string UnknownGuid = "ffffffffffffffffffffffffffffffff";
    public const string GlassesGuid = "c0000000000000000000000000000001";
    public const string HatGuid = "c0000000000000000000000000000002";
    public const string CapeGuid = "c0000000000000000000000000000003";

    private CreatorKit(World world, AssetLoader loader)
    {
        World = world;
        Loader = loader;
        Transparent = Expect.NotNull(loader.LoadAssetFromPath<Sprite>("Art/Transparent.svg"));
        EmptySign = Expect.NotNull(loader.LoadAssetFromPath<SceneNode>("Buttons/EmptySign.template.json"));
        WearableAsset.TransparentSprite = Transparent;
        WearableAsset.EmptySign = EmptySign;
        Table = Expect.NotNull(loader.managers.Single().characterAssetManager);
    }

    public World World { get; }

    public AssetLoader Loader { get; }

    public Sprite Transparent { get; }

    public SceneNode EmptySign { get; }

    public CharacterAssetManager Table { get; }

    public static CreatorKit Create()
    {
        World world = CoreWorld.Create();
        AssetLoader loader = world.Node("AssetLoader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = ["CreatorBundle"];
        loader.Init();
        return new CreatorKit(world, loader);
    }

    /// <summary>The GUID of sprite Pn.</summary>
    public static string P(int n) => $"a00000000000000000000000000000{n:D2}";

    public Sprite Sprite(int n) => Expect.NotNull(Loader.LoadAssetByGUID<Sprite>(P(n)));

    /// <summary>The button template of the bundle named so ("Shirt", "Pant", "One", "Two", "Hair", "Wear").</summary>
    public SceneNode Button(string name) => Expect.NotNull(Loader.LoadAssetFromPath<SceneNode>("Buttons/" + name + ".template.json"));

    public void Dispose() => World.Dispose();
}
