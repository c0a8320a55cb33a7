/*
 * Tests what reaches the eye and ear, partly by running the game and partly by reading the content
 * files. The loading panel is measured against the draw orders in the JSON and watched frame by
 * frame during a load. Sound names are gathered by two CollectNames walks, one over template nodes
 * and one over scene JSON, which both feed Add and a single sorted set; each name must then load
 * as a clip. Other tests look for missing pictures, background music and the sounds a room
 * resolves.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Core;
using Core.Enitites;
using Core.Entities;
using Core.Entities.Character_2;
using Core.Systems;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Content;

/// <summary>What a child sees and hears of the shipped content: pictures on every piece, a moving loading panel, and sounds that exist.</summary>
[LongRunning]
public sealed class ContentLookTests
{
    /// <summary>Order in layer beats depth: a teleporter's particles (order 6) were drawn over a panel left at order 0.</summary>
    [Fact]
    public void The_loading_panel_sorts_above_every_order_and_layer_the_content_draws_at()
    {
        using var content = new ContentWorld();
        content.Start();
        // The search includes inactive nodes because the panel may be hidden once the game has
        // started.
        SortingGroup panel = Expect.NotNull(Assert.Single(content.World.FindAll<LoadingPanel>(includeInactive: true)).GetComponent<SortingGroup>());
        Assert.NotNull(panel);
        Assert.Equal(SortingLayers.Default, panel.SortingLayerName);

        foreach (string file in Directory.EnumerateFiles(ContentWorld.Folder, "*.json", SearchOption.AllDirectories))
        {
            string text = File.ReadAllText(file);
            // With the panel on the default layer and no file naming another, the order number
            // alone decides what is in front. A document that sets a layer would make the
            // comparison below meaningless, so it fails here.
            Assert.DoesNotContain("sortingLayerName", text, StringComparison.Ordinal);
            // The files are searched as text, so an order is found at whatever depth it is
            // written, negative ones included.
            foreach (Match order in Regex.Matches(text, "\"sortingOrder\"\\s*:\\s*(-?\\d+)"))
            {
                int value = int.Parse(order.Groups[1].Value, CultureInfo.InvariantCulture);
                // A tie counts as over the panel, except in the splash scene. Were the panel at
                // 100, an order of 99 would pass, 100 would pass in the splash scene alone, and
                // 101 would fail everywhere.
                Assert.True(value < panel.SortingOrder || (value == panel.SortingOrder && file.EndsWith("SplashScreenWithVideo.scene.json", StringComparison.Ordinal)), $"{file} draws at order {value}, over the loading panel.");
            }
        }
    }

    [Fact]
    public void While_the_playroom_loads_the_panel_stays_in_front_of_the_camera_and_its_ball_bounces()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.TapWorld(content, content.Find<SceneSelectionItem>(ContentWorld.PlayroomScene).Node.Position);
        // Fetched once before stepping, inactive or not, and kept, so the loop can follow the same
        // panel as it appears.
        LoadingPanel panel = Assert.Single(content.World.FindAll<LoadingPanel>(includeInactive: true));
        var heights = new List<float>();

        bool zoomedSeen = false;
        // A fixed 120 frames are stepped, and frames in which the panel is hidden are skipped. The
        // counts after the loop make sure enough of them were measured.
        for (int frame = 0; frame < 120; frame++)
        {
            // Zoomed far in, as a teleport leaves: the panel still shows at its own size.
            if (frame == 20 && Camera.Main is { } zooming)
            {
                zooming.OrthographicSize = 0.5f;
            }

            content.World.Step();
            if (panel.Node.ActiveInHierarchy)
            {
                // Proof that the zoom was really tested. The scale is the camera's size over the
                // design size, so at 0.5 a design size of 5 gives 0.1, under the 0.2 limit; a
                // design size of 2.5 or less would never get there.
                zoomedSeen |= panel.Node.LocalScale.X < 0.2f;
                heights.Add(Expect.NotNull(panel.ball).Position.Y);
                Camera camera = Expect.NotNull(Camera.Main);
                // Checked in each visible frame, after the step, so a panel that lags the camera
                // by a frame is caught when the camera moves.
                Assert.Equal(camera.Node.Position.X, panel.Node.Position.X, 0.001f);
                Assert.Equal(camera.Node.Position.Y, panel.Node.Position.Y, 0.001f);
                Assert.Equal(camera.OrthographicSize / panel.designOrthographicSize, panel.Node.LocalScale.X, 0.001f);
            }
        }

        // More than half of the 120 frames must show the panel; otherwise the ball's range would
        // rest on too few samples.
        Assert.True(heights.Count > 60, "The panel shows during the loading time.");
        Assert.True(zoomedSeen, "The panel was not drawn smaller under the zoomed camera.");
        Assert.True(heights.Max() - heights.Min() > 1f, $"The ball rises and falls (from {heights.Min()} to {heights.Max()}).");
        content.StepUntilLoaded();
        // Once loading is done the panel must be hidden again, or it would go on covering the
        // room.
        Assert.False(panel.Node.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(ContentWorld.SelectionScene)]
    [InlineData(ContentWorld.PlayroomScene)]
    [InlineData(ContentWorld.KitchenScene)]
    public void Every_piece_of_the_scene_that_is_drawn_has_a_picture(string scene)
    {
        using var content = new ContentWorld();
        content.Start();
        // The selection scene has no branch: what Start leaves open is what gets checked. The two
        // rooms are opened through the helpers of their own tests.
        if (scene == ContentWorld.PlayroomScene)
        {
            PlayroomRunTests.OpenPlayroom(content);
        }
        else if (scene == ContentWorld.KitchenScene)
        {
            KitchenRunTests.OpenKitchen(content);
        }

        // Hidden renderers count too, since play may show them later. Names are collected rather
        // than asserted one by one, so a failure lists all the bare pieces together.
        List<string> bare = content.World.FindAll<SpriteRenderer>(includeInactive: true).Where(static r => r.Sprite == null && !IsSlotOfACharacter(r)).Select(static r => r.Node.Name).ToList();

        Assert.Empty(bare);
    }

    [Fact]
    public void Every_clip_name_the_content_gives_its_objects_is_a_sound_file_of_the_resources()
    {
        using var content = new ContentWorld();
        content.Start();
        PlayroomRunTests.OpenPlayroom(content);
        var names = new SortedSet<string>(StringComparer.Ordinal);

        // The templates as authored (before their objects turned the names into ones that play) and the room's own objects.
        foreach (string folder in Directory.GetDirectories(ContentWorld.Folder).Where(static f => File.Exists(Path.Combine(f, Path.GetFileName(f) + AssetFileNames.DataAssetSuffix))))
        {
            // A folder counts as a bundle when it holds a data asset named after itself, as
            // "Kitchen" inside the Kitchen folder; others, such as the scenes folder, are passed
            // over unless they hold one.
            Bundle bundle = Expect.NotNull(Bundle.Open(content.World, folder));
            foreach (Template template in bundle.LoadAll<Template>())
            {
                CollectNames(template.GetPrototype(), names);
            }
        }

        foreach (string scene in Directory.GetFiles(Path.Combine(ContentWorld.Folder, "scenes"), "*" + AssetFileNames.SceneSuffix))
        {
            // Scenes are read as plain JSON here, so their names come straight from the document,
            // with no objects created.
            CollectNames(JsonHelper.ParseFile(scene), names);
        }

        // The defaults of the objects the scene documents set up, and the click of the buttons and tiles.
        names.UnionWith([IOToilet.DefaultFlushSound, IOWaterTap.DefaultPourSound, IOWaterTap.DefaultCloseSound, ButtonSound.DefaultClipName]);
        List<string> missing = names.Where(n => content.World.Resources.Load<AudioClip>(n) == null).ToList();

        // These four names show that the walks still find something. If a sound field were renamed
        // and no longer collected, the missing list could be empty for the wrong reason.
        Assert.Contains("Audio/music box tune", names);
        Assert.Contains("Audio/switch", names);
        Assert.Contains("Audio/fire", names);
        Assert.Contains("Audio/oven door", names);
        Assert.Empty(missing);
    }

    /// <summary>A plain object with no pick-up sound of its own picks up with "book impact": only a book may.</summary>
    [Fact]
    public void Only_a_book_picks_up_with_the_sound_of_a_book()
    {
        using var content = new ContentWorld();
        content.OpenGameBundles();
        var thuds = new List<string>();
        foreach (string folder in Directory.GetDirectories(ContentWorld.Folder).Where(static f => File.Exists(Path.Combine(f, Path.GetFileName(f) + AssetFileNames.DataAssetSuffix))))
        {
            foreach (Template template in Expect.NotNull(Bundle.Open(content.World, folder)).LoadAll<Template>())
            {
                foreach (IOSimple simple in template.GetPrototype().GetComponentsInChildren<IOSimple>(includeInactive: true))
                {
                    // Static objects and tappable ones are left out, as this rule concerns things
                    // that are picked up.
                    bool picked = !simple.isStatic && simple is not IOSimpleTap;
                    // Reported only if no pick-up sound is set, the default is the book's, and the
                    // name lacks "Book". Case matters: "Red Book" is let through, while "Notebook"
                    // would be listed.
                    if (picked && string.IsNullOrEmpty(simple.pickSound) && simple.DefaultPickSound == "book impact" && !simple.Name.Contains("Book", StringComparison.Ordinal))
                    {
                        thuds.Add(simple.Name);
                    }
                }
            }
        }

        Assert.Empty(thuds);
    }

    [Theory]
    [MemberData(nameof(ContentDocumentTests.SceneDocuments), MemberType = typeof(ContentDocumentTests))]
    public void Every_scene_gives_the_background_player_music_of_its_own_that_is_a_file(string file)
    {
        if (file == ContentWorld.StartUpScene + AssetFileNames.SceneSuffix)
        {
            // The start-up scene plays its clip, not music.
            return;
        }

        using var content = new ContentWorld();
        content.OpenGameBundles();
        Scene scene = content.World.Scenes.CreateScene(file);

        new DocumentSerializer(content.World).ReadScene(NodeDocument.Load(Path.Combine(ContentWorld.Folder, "scenes", file)), scene);

        // Exactly one active player is required: none would leave the scene without music, and two
        // would fail as well.
        BackgroundSound_ music = Assert.Single(content.World.FindAll<BackgroundSound_>());
        Assert.NotNull(music.backgroundSoundClip);
        // A clip object alone is not enough; the path it came from must exist on disk.
        Assert.True(File.Exists(Expect.NotNull(music.backgroundSoundClip).SourcePath), file);
    }

    [Theory]
    [InlineData(ContentWorld.PlayroomScene)]
    [InlineData(ContentWorld.KitchenScene)]
    public void The_names_the_game_plays_by_name_are_resolved_in_each_room_so_picking_up_landing_and_letting_go_are_heard(string room)
    {
        using var content = new ContentWorld();
        content.Start();
        // The room's tile has to be on screen before it can be tapped, so its selection page is
        // opened first.
        content.OpenSelectionOf(room);
        PlayroomRunTests.TapWorld(content, content.Find<SceneSelectionItem>(room).Node.Position);
        content.StepUntilLoaded();
        Assert.Equal(room, content.ActiveScene);

        SoundManager sounds = Expect.NotNull(Expect.NotNull(Expect.NotNull(SceneBuilder.Instance).GetInteractiveSystem()).Audio);

        foreach (string played in (string[])["pick up", "groundHit", "release", "trash"])
        {
            // Only the presence of the key is tested; no sound is played.
            Assert.True(sounds.Sounds.ContainsKey(played), $"Nothing in the {room} resolves \"{played}\", so it would stay silent.");
        }
    }

    /// <summary>
    /// Gathers from a node and all its descendants, inactive ones included. A new component type
    /// with a sound field needs its own loop here, and its key in the JSON walk below, or its names
    /// go unchecked.
    /// </summary>
    private static void CollectNames(SceneNode root, SortedSet<string> names)
    {
        foreach (IOSimple simple in root.GetComponentsInChildren<IOSimple>(includeInactive: true))
        {
            // The defaults are added even where an object sets its own sound, so a default without
            // a file is found as well.
            Add(names, simple.pickSound, simple.dropSound, simple.DefaultPickSound, simple.DefaultDropSound, simple.DefaultHeavySound);
        }

        foreach (IOSimpleTap tappable in root.GetComponentsInChildren<IOSimpleTap>(includeInactive: true))
        {
            // The whole array goes in as the params argument, so its names are added one by one.
            Add(names, tappable.tapSounds);
            Add(names, tappable.taptapSounds.Select(static s => s.Key).ToArray());
        }

        foreach (IOContainer container in root.GetComponentsInChildren<IOContainer>(includeInactive: true))
        {
            Add(names, container.pickSound, container.dropSound);
        }

        foreach (IOGlass glass in root.GetComponentsInChildren<IOGlass>(includeInactive: true))
        {
            Add(names, glass.drinkSound);
        }

        foreach (IOOven oven in root.GetComponentsInChildren<IOOven>(includeInactive: true))
        {
            Add(names, oven.doorSound, oven.readySound);
        }

        foreach (IODrone drone in root.GetComponentsInChildren<IODrone>(includeInactive: true))
        {
            Add(names, drone.flySound);
        }

    }

    /// <summary>The sound fields of every component written in a scene document.</summary>
    private static void CollectNames(JsonNode? node, SortedSet<string> names)
    {
        // A null or a plain value matches no case, which ends the recursion.
        switch (node)
        {
            case JsonObject entry:
                foreach ((string key, JsonNode? value) in entry)
                {
                    // The chain of "or" is one pattern, so the JsonValue condition applies to all
                    // eight keys, not just the last. A key such as "pickSound" with a null value
                    // therefore falls to the last branch, which adds nothing. A value that is not
                    // a string makes GetValue throw.
                    if (key is "pickSound" or "dropSound" or "flushSound" or "pourSound" or "closeSound" or "doorSound" or "readySound" or "flySound" && value is JsonValue name)
                    {
                        Add(names, name.GetValue<string>());
                    }
                    else if (key == "tapSounds" && value is JsonArray tapNames)
                    {
                        Add(names, tapNames.Select(static t => Expect.NotNull(t).GetValue<string>()).ToArray());
                    }
                    else if (key == "taptapSounds" && value is JsonArray sounds)
                    {
                        // Each entry is an object whose "Key" is the clip name. An entry without
                        // one gives null, which Add drops, but an entry that is itself null fails
                        // the test.
                        Add(names, sounds.Select(static t => Expect.NotNull(t)["Key"]?.GetValue<string>()).ToArray());
                    }
                    else
                    {
                        // Other keys are searched deeper, so the nesting of nodes and components
                        // need not be known.
                        CollectNames(value, names);
                    }
                }

                break;
            case JsonArray items:
                foreach (JsonNode? item in items)
                {
                    CollectNames(item, names);
                }

                break;
        }
    }

    /// <summary>
    /// Skips null and empty names, since an unset field is no missing sound; the set keeps one copy
    /// of a name used by many objects.
    /// </summary>
    private static void Add(SortedSet<string> names, params string?[] found)
    {
        foreach (string? name in found)
        {
            if (!string.IsNullOrEmpty(name))
            {
                names.Add(name);
            }
        }
    }

    // A character's wear anchors show what is put on them and its gloves what its clothes bring: empty by design.
    private static bool IsSlotOfACharacter(SpriteRenderer renderer)
    {
        // The nearest character may itself be inactive, because the caller looks at hidden
        // renderers too.
        CharacterBehaviour? character = renderer.GetComponentInParent<CharacterBehaviour>(includeInactive: true);
        // Outside a character, or under one without wear data, an empty renderer is no slot and is
        // reported as bare.
        if (character == null || character.wearablesData is not { } wear)
        {
            return false;
        }

        // The match is with the very renderers the wear handlers hold, not with their names, so
        // another empty renderer on the same character still counts as bare.
        return renderer == wear.headWearHandler.headWear || renderer == wear.eyeWearHandler.eyeWear
            || renderer == wear.bodyWearHandler.RGlove || renderer == wear.bodyWearHandler.LGlove;
    }
}
