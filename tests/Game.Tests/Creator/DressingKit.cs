using System.Numerics;
using Character.Creator;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Characters;
using PlayIsles.Game.Tests.Core;

namespace PlayIsles.Game.Tests.Creator;

/// <summary>
/// The character kit's room with the creator's test bundle open beside the wardrobe: its sprites P1
/// to P8, glasses, hat and table of records, and a character whose face and hair have renderers.
/// </summary>
internal sealed class DressingKit : IDisposable
{
    private DressingKit(CharacterKit characters)
    {
        Characters = characters;
        Table = OpenCreatorBundle(characters.World);
    }

    public CharacterKit Characters { get; }

    public World World => Characters.World;

    public CharacterAssetManager Table { get; }

    public static DressingKit Create() => new(CharacterKit.Create());

    /// <summary>Opens the creator's test bundle beside what the world's asset loader has open, publishes its transparent sprite and empty sign, and gives its table.</summary>
    public static CharacterAssetManager OpenCreatorBundle(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AssetLoader loader = Expect.NotNull(AssetLoader.instance);
        string folder = Path.Combine(CoreWorld.Fixtures, "CreatorBundle");
        loader.LoadAssetBundles([folder]);
        WorldAssetManager catalogue = Expect.NotNull(loader.loadedAssetBundles[folder].Load<WorldAssetManager>("CreatorBundle"));
        catalogue.Init();
        loader.managers.Add(catalogue);
        WearableAsset.TransparentSprite = loader.LoadAssetFromPath<Sprite>("Art/Transparent.svg");
        WearableAsset.EmptySign = loader.LoadAssetFromPath<SceneNode>("Buttons/EmptySign.template.json");
        return Expect.NotNull(catalogue.characterAssetManager);
    }

    public static Sprite Sprite(int n) => Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<Sprite>(CreatorKit.P(n)));

    /// <summary>A registered character with hair, beard, mouth, nose, eyelid and eyebrow renderers.</summary>
    public CharacterBehaviour Character(string name = "Kid", Vector3? at = null) =>
        Characters.Character(name, at ?? new Vector3(0f, 0f, 40f), static c =>
        {
            SceneNode face = c.Node.Child("Face");
            c.skinData.hairHandler.hairWear = Renderer(face, "ForeHair");
            c.skinData.hairHandler.hairWearBack = Renderer(face, "BackHair");
            c.skinData.beardHandler.beard = Renderer(face, "Beard");
            c.skinData.mouthHandler.mouth = Renderer(face, "MouthPicture");
            c.skinData.noseHandler.nose = Renderer(face, "Nose");
            c.skinData.eyeHandler.eyeLid = Renderer(face, "EyeLid");
            c.skinData.eyebrowHandler.eyebrow = Renderer(face, "Eyebrow");
        });

    public void Dispose() => Characters.Dispose();

    private static SpriteRenderer Renderer(SceneNode face, string name)
    {
        face.Child(name).With(out SpriteRenderer renderer);
        return renderer;
    }
}
