/*
 * Checks the character creator's wearable records: how they read and write JSON, how each builds a
 * button from a template, and how a tapped button leads back to its record. Table tests call Init
 * first, which fills one button list per category and parents the buttons under a cache node.
 * Lookups then need the button together with the very list the table holds for its category.
 * Record tests skip the table and use a single fresh record instead.
 */
using System.Text.Json.Nodes;
using Character.Creator;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Creator;

public sealed class AssetRecordTests
{
    /// <summary>
    /// Expected sprite number for images I1 to I7. Each number is the place of that piece in the
    /// shirt's key order: I1 is the left upper arm, whose key comes fifth, so it shows sprite 5.
    /// </summary>
    private static readonly int[] ShirtPieces = [5, 3, 1, 4, 2, 6, 7];
    /// <summary>
    /// Paired by index with PantImages: LowerBody expects sprite 5, RightUpperLeg sprite 1, and so
    /// on. The two arrays must change together.
    /// </summary>
    private static readonly int[] PantPieces = [5, 1, 2, 3, 4];
    private static readonly string[] PantImages = ["LowerBody", "RightUpperLeg", "RightLowerLeg", "LeftUpperLeg", "LeftLowerLeg"];
    private static readonly string[] ShoeImages = ["First", "Second"];

    [Fact]
    public void Init_builds_the_categories_in_order_each_with_its_own_buttons_parked_under_the_cache()
    {
        using CreatorKit kit = CreatorKit.Create();
        CharacterAssetManager table = kit.Table;
        SceneNode cache = kit.World.Node("Cache");

        table.Init(cache);

        Assert.Equal(
            ["ShirtAsset", "PantAsset", "ShoesAsset", "HairAsset", "BeardAsset", "MouthAsset", "NoseAsset", "EyeAsset", "EyebrowsAsset", "EyeWearAsset", "HeadWearAsset", "CapeAsset", "DrapeAsset"],
            table.wearableLists.Select(static l => Expect.NotNull(l.wearableAssets[0]).GetType().Name));
        // Must stay in the same order as the type names above, because the loop compares the two
        // by index.
        List<SceneNode>[] properties = [table.shirts, table.pants, table.shoes, table.hairs, table.beards, table.mouths, table.noses, table.eyes, table.eyebrows, table.eyewears, table.headwears, table.capes, table.drapes];
        for (int i = 0; i < properties.Length; i++)
        {
            // The property has to hand out the list itself and not a copy, since lookups recognise
            // a category by that list.
            Assert.Same(properties[i], table.wearableLists[i].wearables);
            Assert.Equal(table.wearableLists[i].wearableAssets.Count, properties[i].Count);
        }

        Assert.Equal(properties.Sum(static p => p.Count), cache.Children.Count);
        // The cache holds the buttons category after category and nothing else, so its child order
        // equals all lists joined.
        Assert.Equal(properties.SelectMany(static p => p), cache.Children);

        // Starting again makes new lists; the old buttons are not reused.
        table.Init(cache);
        Assert.NotSame(properties[0], table.shirts);
        // Still 13 and not 26: a second Init replaces the categories instead of adding to them.
        Assert.Equal(13, table.wearableLists.Count);
    }

    /// <summary>
    /// What counts as nothing differs by category. For pants, shoes and hair one key decides:
    /// lowerBodyGuid, rightShoeGuid and foreHairGuid, whatever the other keys hold. There and for
    /// beards only "none" counts, while worn things also accept an empty string. Shirts and face
    /// parts never get the sign in these rows, and a GUID that is merely unknown does not count as
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("Pant", """{"lowerBodyGuid": "none", "leftUpperLegGuid": "a0000000000000000000000000000001"}""", true)]
    [InlineData("Pant", """{"lowerBodyGuid": ""}""", false)]
    [InlineData("Shoes", """{"rightShoeGuid": "none", "leftShoeGuid": "a0000000000000000000000000000001"}""", true)]
    [InlineData("Shoes", """{"rightShoeGuid": "a0000000000000000000000000000001", "leftShoeGuid": "none"}""", false)]
    [InlineData("Hair", """{"foreHairGuid": "none", "backHairGuid": "a0000000000000000000000000000001"}""", true)]
    [InlineData("Hair", """{"foreHairGuid": "a0000000000000000000000000000001", "backHairGuid": "none"}""", false)]
    [InlineData("Beard", """{"beardGuid": "none"}""", true)]
    [InlineData("Beard", """{"beardGuid": ""}""", false)]
    [InlineData("Shirt", """{}""", false)]
    [InlineData("Mouth", """{"mouthGuid": "none"}""", false)]
    [InlineData("Nose", """{"noseGuid": "none"}""", false)]
    [InlineData("Eye", """{"eyeBallGuid": "none", "eyeLidGuid": "none"}""", false)]
    [InlineData("Eyebrows", """{"eyebrowGuid": "none"}""", false)]
    [InlineData("EyeWear", """{"eyeWearGuid": "none"}""", true)]
    [InlineData("EyeWear", """{"eyeWearGuid": ""}""", true)]
    [InlineData("HeadWear", """{"headWearGuid": ""}""", true)]
    [InlineData("HeadWear", """{"headWearGuid": "c0000000000000000000000000000002"}""", false)]
    [InlineData("Cape", """{"capeMeshGuid": "none"}""", true)]
    [InlineData("Drape", """{"drapeMeshGuid": ""}""", true)]
    [InlineData("Drape", """{"drapeMeshGuid": "ffffffffffffffffffffffffffffffff"}""", false)]
    public void A_record_standing_for_nothing_gets_the_empty_sign_in_place_of_its_categorys_button(string kind, string fields, bool empty)
    {
        using CreatorKit kit = CreatorKit.Create();
        WearableAsset record = Record(kind);
        record.FromJSON(JsonNode.Parse(fields));
        var buttons = new List<SceneNode>();
        // Kinds share templates by the images they fill: Shoes and Eye have two keys each and use
        // "Two", the single-key face parts fall through to "One".
        SceneNode template = kit.Button(kind switch { "Shirt" => "Shirt", "Pant" => "Pant", "Hair" => "Hair", "Shoes" or "Eye" => "Two", "EyeWear" or "HeadWear" or "Cape" or "Drape" => "Wear", _ => "One" });

        SceneNode button = Expect.NotNull(record.InstantiateGameObject(template, buttons));

        // The new button is both returned and added to the list passed in, exactly once.
        Assert.Same(button, Assert.Single(buttons));
        // A copy's name is its source's name plus "(Clone)", so with the suffix removed the name
        // tells which of the two was copied.
        Assert.Equal(empty ? kit.EmptySign.Name : template.Name, button.Name.Replace("(Clone)", string.Empty, StringComparison.Ordinal));
    }

    [Fact]
    public void The_buttons_show_each_piece_in_its_place_and_what_cannot_be_found_as_the_transparent_sprite()
    {
        using CreatorKit kit = CreatorKit.Create();
        kit.Table.Init(kit.World.Node("Cache"));
        CharacterAssetManager table = kit.Table;

        // Shirt images 1 to 7: left upper arm, right upper arm, shirt, left lower arm, right lower arm, right and left shoulder blades.
        Assert.Equal(
            ShirtPieces.Select(kit.Sprite),
            Enumerable.Range(1, 7).Select(i => Image(table.shirts[0], "I" + i).Sprite));

        SceneNode jeans = table.pants[1];
        Assert.Equal(
            PantPieces.Select(kit.Sprite),
            PantImages.Select(n => Image(jeans, n).Sprite));
        // The images run against the key order: the first shows sprite 2 and the second sprite 1.
        Assert.Equal([kit.Sprite(2), kit.Sprite(1)], ShoeImages.Select(n => Image(table.shoes[0], n).Sprite));
        // Index 1 because the bald record at index 0 has the empty sign and so no ForeHair image
        // of its own to check.
        Assert.Same(kit.Sprite(3), Image(table.hairs[1], "ForeHair").Sprite);
        Assert.Same(kit.Transparent, Image(table.noses[0], "Picture").Sprite);

        // Worn things show their own picture; one no bundle holds shows nothing.
        Assert.Same(kit.Sprite(6), Image(table.eyewears[0], "EyeWear").Sprite);
        Assert.Same(kit.Transparent, Image(table.eyewears[1], "EyeWear").Sprite);
        Assert.Same(kit.Sprite(7), Image(table.headwears[1], "HeadWear").Sprite);
        Image cape = Image(table.capes[0], "CapeMesh");
        Assert.Same(kit.Sprite(8), cape.Sprite);
        Assert.Equal(Color.White, cape.Color);
    }

    [Fact]
    public void A_button_gives_back_the_record_it_was_built_from_and_only_through_its_own_categorys_list()
    {
        using CreatorKit kit = CreatorKit.Create();
        // Expected from the last lookup of this test, which asks for a shirt with a pants button.
        // The other failed lookups are not covered by this text.
        kit.World.ExpectErrors("not a ShirtAsset");
        CharacterAssetManager table = kit.Table;
        table.Init(kit.World.Node("Cache"));

        // The bald hair shows the empty sign, and a tap on it still gives the bald record.
        SceneNode bald = table.hairs[0];
        Assert.StartsWith(kit.EmptySign.Name, bald.Name, StringComparison.Ordinal);
        Assert.Equal("Bald", Expect.NotNull(table.GetWearableAsset<HairAsset>(bald, table.hairs)).identifier);
        Assert.Equal("Curly", Expect.NotNull(table.GetWearableAsset<HairAsset>(table.hairs[1], table.hairs)).identifier);

        // A real button with the wrong list gives null, even though the type asked for would
        // accept any wearable.
        Assert.Null(table.GetWearableAsset<WearableAsset>(table.shirts[0], table.pants));
        Assert.Equal("Jeans", Expect.NotNull(table.GetWearableAsset<PantAsset>(table.pants[1], table.pants)).identifier);
        // The copy holds the same buttons in the same order and still finds nothing, so the list
        // is matched by reference and not by content.
        Assert.Null(table.GetWearableAsset<PantAsset>(table.pants[1], [.. table.pants]));
        Assert.Null(table.GetWearableAsset<ShirtAsset>(table.pants[1], table.pants));
    }

    [Fact]
    public void A_missing_record_is_left_out_so_the_buttons_after_it_keep_their_own_records()
    {
        using CreatorKit kit = CreatorKit.Create();
        CharacterAssetManager table = kit.Table;
        // The records are now null, Bald, Curly but only two buttons are made. Looking up button 1
        // by its raw index would give Bald, so the null has to be dropped from the records as
        // well.
        table.hairAssets.Insert(0, null);

        table.Init(kit.World.Node("Cache"));

        Assert.Equal(2, table.hairs.Count);
        Assert.Equal("Curly", Expect.NotNull(table.GetWearableAsset<HairAsset>(table.hairs[1], table.hairs)).identifier);
        Assert.Contains(kit.World.Log.Lines, static l => l.Message.Contains("missing hair record", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("Shirt", "shirtGuid,rightLowerHandGuid,rightUpperHandGuid,leftLowerHandGuid,leftUpperHandGuid,rightShoulderBladeGuid,leftShoulderBladeGuid")]
    [InlineData("Pant", "rightUpperLegGuid,rightLowerLegGuid,leftUpperLegGuid,leftLowerLegGuid,lowerBodyGuid")]
    [InlineData("Shoes", "rightShoeGuid,leftShoeGuid")]
    [InlineData("Hair", "backHairGuid,foreHairGuid")]
    [InlineData("Beard", "beardGuid")]
    [InlineData("Mouth", "mouthGuid")]
    [InlineData("Nose", "noseGuid")]
    [InlineData("Eye", "eyeBallGuid,eyeLidGuid")]
    [InlineData("Eyebrows", "eyebrowGuid")]
    [InlineData("EyeWear", "eyeWearGuid")]
    [InlineData("HeadWear", "headWearGuid")]
    [InlineData("Cape", "capeMeshGuid")]
    [InlineData("Drape", "drapeMeshGuid")]
    public void A_record_writes_its_keys_in_order_and_reads_them_back(string kind, string keys)
    {
        using CreatorKit kit = CreatorKit.Create();
        string[] names = keys.Split(',');
        var written = new JsonObject();
        for (int i = 0; i < names.Length; i++)
        {
            // Every key gets a different value, so two swapped fields cannot pass unnoticed: for
            // hair, backHairGuid gets P(1) and foreHairGuid P(2).
            written[names[i]] = CreatorKit.P(i + 1);
        }

        WearableAsset record = Record(kind);
        record.FromJSON(written);
        JsonObject json = Assert.IsType<JsonObject>(record.ToJSON());

        Assert.Equal(names, json.Select(static p => p.Key));
        // The input was built in the expected key order, so equal text proves order and values at
        // once.
        Assert.Equal(JsonHelper.ToCompactString(written), JsonHelper.ToCompactString(json));
    }

    [Fact]
    public void A_shirts_folded_picture_is_neither_written_nor_read_and_a_body_colour_builds_and_writes_nothing()
    {
        using CreatorKit kit = CreatorKit.Create();
        var shirt = new ShirtAsset { foldedGuid = CreatorKit.P(8) };
        // The JSON offers another folded picture, and the value set in code must win: it stays
        // P(8) and does not become P(1).
        shirt.FromJSON(new JsonObject { ["foldedGuid"] = CreatorKit.P(1), ["shirtGuid"] = CreatorKit.P(2) });

        Assert.Equal(CreatorKit.P(8), shirt.foldedGuid);
        Assert.False(((JsonObject)Expect.NotNull(shirt.ToJSON())).ContainsKey("foldedGuid"));

        var buttons = new List<SceneNode>();
        var colour = new BodyColorAsset();
        // A body colour has no button, so callers must accept null here and an untouched list.
        Assert.Null(colour.InstantiateGameObject(kit.Button("One"), buttons));
        Assert.Empty(buttons);
        Assert.Null(colour.ToJSON());
    }

    /// <summary>
    /// Finds a button's image by node name, inactive ones included. Single makes the test fail if
    /// the name is missing or occurs twice.
    /// </summary>
    private static Image Image(SceneNode button, string name) =>
        button.GetComponentsInChildren<Image>(includeInactive: true).Single(i => i.Node.Name == name);

    /// <summary>
    /// Gives a blank record for a kind named in the test data. An unknown name throws, so a
    /// misspelt row fails instead of testing nothing.
    /// </summary>
    private static WearableAsset Record(string kind) => kind switch
    {
        "Shirt" => new ShirtAsset(),
        "Pant" => new PantAsset(),
        "Shoes" => new ShoesAsset(),
        "Hair" => new HairAsset(),
        "Beard" => new BeardAsset(),
        "Mouth" => new MouthAsset(),
        "Nose" => new NoseAsset(),
        "Eye" => new EyeAsset(),
        "Eyebrows" => new EyebrowsAsset(),
        "EyeWear" => new EyeWearAsset(),
        "HeadWear" => new HeadWearAsset(),
        "Cape" => new CapeAsset(),
        "Drape" => new DrapeAsset(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };
}
