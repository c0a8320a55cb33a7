/*
 * Loads the character creator's table from the Common bundle through an AssetLoader, lets the
 * table build its buttons, then walks its lists with record and button side by side. A GUID found
 * in a record must load as a sprite, an object or a mesh. The name a button was given reveals
 * whether it was made from the empty sign, and those records are compared with a fixed list.
 */
using System.Text.Json.Nodes;
using Character.Creator;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The creator's table shipped in the common bundle: every item it names exists, and its buttons build.</summary>
public sealed class CharacterAssetsContentTests
{
    [Fact]
    public void Every_shipped_record_names_pictures_the_bundle_holds_and_only_the_records_of_nothing_show_the_empty_sign()
    {
        using var content = new ContentWorld(registerBuildList: false);
        World world = content.World;
        AssetLoader loader = world.Node("AssetLoader").AddComponent<AssetLoader>();
        loader.requiredAssetBundles = ["Common"];
        loader.Init();
        CharacterAssetManager table = Expect.NotNull(loader.managers.Single().characterAssetManager);
        // Both statics are filled before table.Init builds the buttons; EmptySign's name is needed
        // again below to recognise them.
        WearableAsset.TransparentSprite = loader.LoadAssetFromPath<Sprite>("Art/Creator/Transparent.svg");
        WearableAsset.EmptySign = loader.LoadAssetFromPath<SceneNode>("Assets/Creator/EmptySign.template.json");
        Assert.NotNull(WearableAsset.TransparentSprite);
        Assert.NotNull(WearableAsset.EmptySign);

        table.Init(world.Node("Cache"));

        var emptySigns = new List<string>();
        foreach (WearableList list in table.wearableLists)
        {
            // Without this, an empty list would pass the loop unchecked.
            Assert.NotEmpty(list.wearableAssets);
            // The two lists are read by one index j, so record and button must pair up.
            Assert.Equal(list.wearableAssets.Count, list.wearables.Count);
            for (int j = 0; j < list.wearables.Count; j++)
            {
                WearableAsset record = Expect.NotNull(list.wearableAssets[j]);
                foreach ((string key, JsonNode? value) in (JsonObject)Expect.NotNull(record.ToJSON()))
                {
                    string guid = Expect.NotNull(JsonHelper.ReadString(value));
                    // An empty string or None means nothing was chosen. Otherwise the kind of
                    // asset is unknown, so each type is tried until one loads.
                    bool found = guid is "" or WearableAsset.None
                        || loader.LoadAssetByGUID<Sprite>(guid) != null
                        || loader.LoadAssetByGUID<IObject>(guid) != null
                        || loader.LoadAssetByGUID<SpriteMesh>(guid) != null;
                    Assert.True(found, $"{record.identifier}: {key} {guid} is not in the bundle");
                }

                if (list.wearables[j].Name.StartsWith(Expect.NotNull(WearableAsset.EmptySign).Name, StringComparison.Ordinal))
                {
                    emptySigns.Add(record.identifier);
                }
            }
        }

        // The comparison is ordered: reordering the lists or their records breaks it, as does a
        // new record showing the sign.
        Assert.Equal(["No trousers", "Barefoot", "Bald", "No beard", "No glasses", "No hat", "No cape", "No drape"], emptySigns);
        Assert.Equal(9, table.shirts.Count);
        Assert.All(table.shirtAssets, static s => Assert.NotEqual(WearableAsset.None, Expect.NotNull(s).foldedGuid));
    }
}
