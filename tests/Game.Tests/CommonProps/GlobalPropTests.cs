/*
 * Runs shared furniture props in a test world: a bubble machine, level buttons, a bedtime clock, a
 * duster, a small table, a dispenser and a picture frame. Most tests create a FurnitureScene, add
 * a prop with its fields set in a configure callback, act through taps, touches or direct calls,
 * step the world and then check nodes, saved JSON, sounds or log lines. Sixty steps make one
 * second, and many step counts stop just before or just after a deadline. Helpers at the end find
 * objects by walking direct children, and build dormant templates for props that create copies.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.CommonProps;

public class GlobalPropTests
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color Red = new(1f, 0f, 0f, 1f);

    [Fact]
    public void The_bubble_machine_blows_a_bubble_every_half_second_while_on_and_its_bubbles_live_out_their_lives_after_it_is_off()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBubbleMachine machine = scene.Add<IOBubbleMachine>("Machine", new Vector3(0f, -1f, 20f), new Vector2(1f, 1f), configure: m =>
        {
            m.isStatic = true;
            m.totalStates = 2;
            m.Items = [Template<IOBubble>(world, "Bubble", "guid-BUBBLE", b => b.totalStates = 2)];
        });

        Assert.True(machine.OnTap(Vector2.Zero, 0));
        // The first bubble comes with the tap and the second after 30 frames. Stopping at 59 keeps
        // just short of the third, so exactly two exist.
        world.Step(59);
        List<IOBubble> blown = Bubbles(scene);
        Assert.Equal(2, blown.Count);
        Assert.All(blown, b => Assert.Same(scene.System, b.iSystem));
        Assert.All(blown, b => Assert.Equal("Bubble", b.Name));
        // Bubbles get their own depth of -46, although the machine stands at 20.
        Assert.Equal(-46f, blown[0].Position.Z);
        Assert.True(blown[0].Position.Y > -1f + IOBubbleMachine.SpawnHeight, "a bubble drifts up from where it was blown");

        Assert.True(machine.OnTap(Vector2.Zero, 0));
        Assert.Equal(0, machine.currentState);
        int atOff = Bubbles(scene).Count;
        world.Step(60);
        // Popped bubbles are added back so that one bursting during this second does not look
        // lost. A higher total would mean the machine went on blowing after it was switched off.
        Assert.Equal(atOff, Bubbles(scene).Count + Popped(scene));
        world.Step(15 * 60);
        Assert.Empty(Bubbles(scene));
    }

    [Fact]
    public void A_bubble_machine_without_bubbles_warns_once_and_taps_on_and_off_as_usual()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBubbleMachine machine = scene.Add<IOBubbleMachine>("Machine", new Vector3(0f, -1f, 20f), Vector2.One, configure: m => m.totalStates = 2);

        Assert.True(machine.OnTap(Vector2.Zero, 0));
        // Ninety frames span several half-second turns, so one warning shows that it is not
        // repeated for each bubble that could not be made.
        world.Step(90);

        Assert.Single(world.Log.Lines, l => l.Message.Contains("has nothing to make", StringComparison.Ordinal));
        Assert.Empty(Bubbles(scene));
        Assert.True(machine.OnTap(Vector2.Zero, 0));
        Assert.Equal(0, machine.currentState);
    }

    [Fact]
    public void A_bubble_machine_saved_while_on_blows_again_when_restored()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOBubbleMachine machine = scene.Add<IOBubbleMachine>("Machine", new Vector3(0f, -1f, 20f), Vector2.One, configure: m =>
        {
            m.totalStates = 2;
            m.Items = [Template<IOBubble>(world, "Bubble", "guid-BUBBLE", b => b.totalStates = 2)];
        });

        // The saved state is a string, and \"1\" means on. Restoring has to start the blowing as
        // well as set the number: 31 frames later the immediate bubble and the half-second one are
        // both there.
        machine.FromJSON(new JsonObject { ["state"] = "1" });
        world.Step(31);

        Assert.True(machine.IsBlowing);
        Assert.Equal(2, Bubbles(scene).Count);
    }

    [Fact]
    public void A_tapped_bubble_pops_with_its_sound_and_is_gone_a_fifth_of_a_second_later_and_a_second_tap_does_nothing_more()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("bubble pop");
        SceneNode whole = world.Node("Whole");
        SceneNode burst = world.Node("Burst");
        IOBubble bubble = scene.Add<IOBubble>("Bubble", new Vector3(0f, 0f, -46f), new Vector2(0.5f, 0.5f), configure: b =>
        {
            whole.SetParent(b.Node);
            burst.SetParent(b.Node);
            // The order matters: state 0 shows the whole bubble and state 1 the burst one, which
            // is what the visibility checks below rely on.
            b.States = [whole, burst];
            // Both entries share one key, so the check for a single started clip catches a second
            // sound whichever entry it came from.
            b.taptapSounds = [new AudioObject { Key = "bubble pop" }, new AudioObject { Key = "bubble pop" }];
            b.SetGUID("guid-BUBBLE");
        });
        Assert.Equal(new Vector3(0.3f, 0.3f, 0.3f), bubble.Node.LocalScale);
        Assert.NotNull(bubble.ToJSON(null));

        Assert.True(bubble.OnTap(Vector2.Zero, 0));
        // The second tap is still accepted, but it must neither advance the state past 1 nor play
        // the sound again.
        Assert.True(bubble.OnTap(Vector2.Zero, 0));
        Assert.Equal(1, bubble.currentState);
        Assert.True(burst.ActiveSelf);
        Assert.False(whole.ActiveSelf);
        Assert.Single(scene.Audio.StartedClips(), c => c == "bubble pop");
        // A popped bubble writes no record, although the same bubble did before the tap, so a save
        // made during the burst does not bring it back.
        Assert.Null(bubble.ToJSON(null));
        // A fifth of a second is 12 frames: after 11 the bubble must still exist, and after 13 it
        // must be gone.
        world.Step(11);
        Assert.False(bubble.IsDestroyed);
        world.Step(2);
        Assert.True(bubble.IsDestroyed);
    }

    /// <summary>
    /// The step is the view width divided by the number of buttons, and button i stands at (i - 1)
    /// steps. A width of 12 with 3 buttons gives a step of 4 and so -4, 0, 4; a width of 9 with 1
    /// button gives only -9.
    /// </summary>
    [Theory]
    [InlineData(12f, 3, new[] { -4f, 0f, 4f })]
    [InlineData(10f, 2, new[] { -5f, 0f })]
    [InlineData(9f, 1, new[] { -9f })]
    public void Level_buttons_spread_over_the_view_one_step_apart_from_one_step_left_with_their_bottoms_on_the_base_line(float viewWidth, int count, float[] xs)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode row = world.Node("Row", scene.Root);
        row.Position = new Vector3(1f, 2f, 10f);
        var buttons = new IObject[count];
        for (int i = 0; i < count; i++)
        {
            buttons[i] = scene.Add<IOSimple>("Level" + i, new Vector3(0f, 3f, 10f), new Vector2(1f, 0.8f), row);
        }

        // The view width is set before the layout component is added, and the buttons already
        // exist, so the layout has all its inputs by the time the world steps.
        scene.System.cameraSize = new Vector2(viewWidth, 10f);
        scene.Add<DynamicLevels>("Levels", new Vector3(1f, 2f, 10f), Vector2.One, configure: l =>
        {
            l.levels = buttons;
            l.baseLine = new Vector3(0f, -1f, 0f);
        });
        world.Step();

        Assert.Equal(xs, buttons.Select(b => MathF.Round(b.LocalPosition.X, 4)));
        // The row stands at y 2, yet the bottoms land on -1 itself, so the base line's height is
        // not measured from the row.
        Assert.All(buttons, b => Assert.Equal(-1f, b.Bottom, 4));
    }

    /// <summary>
    /// The hour is taken modulo 12, with 0 shown as 12, and both numbers are padded to two digits:
    /// 21 becomes 09 pm, 0 becomes 12 am and 12 becomes 12 pm.
    /// </summary>
    [Theory]
    [InlineData(9, 5, "09 05 am")]
    [InlineData(21, 40, "09 40 pm")]
    [InlineData(0, 7, "12 07 am")]
    [InlineData(12, 30, "12 30 pm")]
    [InlineData(23, 59, "11 59 pm")]
    public void The_bedtime_clock_reads_a_twelve_hour_time_with_midnight_and_noon_as_twelve(int hour, int minute, string shown)
    {
        Assert.Equal(shown, BedTimeClock.Format(hour, minute));
    }

    [Fact]
    public void The_bedtime_clock_shows_the_device_time_after_a_second_and_then_every_seven_tenths()
    {
        // The device starts one second before the minute changes. The first text must therefore
        // read 41, which shows that the time is read when the label is written and not when the
        // clock is created.
        World world = GameTestWorld.Create(GameTestWorld.Options with { Device = new PlayIsles.Engine.Platform.DeviceOptions { LocalTimeAtStart = new DateTime(2026, 3, 1, 21, 40, 59) } });
        using (world)
        {
            SceneNode node = world.Node("Clock");
            PlayIsles.Engine.UI.Label label = node.AddComponent<PlayIsles.Engine.UI.Label>();
            label.Text = "--";
            node.AddComponent<BedTimeClock>().label = label;

            world.Step(59);
            Assert.Equal("--", label.Text);
            world.Step(2);
            Assert.Equal("09 41 pm", label.Text);
            // The placeholder is put back so that the next check proves a new write. Seven tenths
            // of a second is 42 frames.
            label.Text = "--";
            world.Step(42);
            Assert.Equal("09 41 pm", label.Text);
        }
    }

    [Fact]
    public void The_duster_wipes_above_the_finger_that_holds_it_with_the_clean_colour_and_leaves_the_pen_as_it_was()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode wall = world.Node("Wall", scene.Root);
        Drawable board = scene.Add<Drawable>("Board", new Vector3(0f, 2f, 10f), new Vector2(10f, 5f), wall, d =>
        {
            d.isStatic = true;
            d.Reset_Colour = White;
            // At 10 pixels per unit the 100 by 50 texture covers 10 by 5 units around (0, 2).
            // Pixel (80, 25) therefore lies at world (3, 2) and pixel (20, 25) at (-3, 2), which
            // is how the finger paths below relate to the two red marks.
            d.Node.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(100, 50, "Board") { IsWritable = false }, new Rect(0f, 0f, 100f, 50f), new Vector2(0.5f, 0.5f), 10f);
        });
        Duster duster = scene.Add<Duster>("Duster", new Vector3(4f, -1f, 9f), new Vector2(0.8f, 0.5f), wall);
        board.ColourPixels(new Vector2(20f, 25f), 10, Red);
        board.ColourPixels(new Vector2(80f, 25f), 10, Red);
        // The test never assigns the board, so the duster has to find it by itself.
        Assert.Same(board, duster.drawables);

        // A second finger just below the board's left half meanwhile: were the duster steered by
        // any finger but its own, it would wipe the left mark away.
        TouchExtensions.Finger other = world.Touch(1).AtWorld(new Vector2(-3f, -1.5f));
        TouchExtensions.Finger holding = world.Touch(0).AtWorld(new Vector2(4f, -1f));
        // While held, the duster borrows the board's pen at its own wiping width. After the
        // release the width has to be PenWidth and the colour red again, or later drawing would go
        // on wiping.
        Assert.Equal(Duster.WipeWidth, board.Pen_Width);
        // The finger stops at (3, 0.3), well below the mark at y 2, so the mark is wiped only if
        // the duster works above the finger.
        holding.MoveToWorld(new Vector2(3f, 0.3f), 4);
        other.MoveToWorld(new Vector2(-3.2f, -1.4f), 2);
        holding.Release();
        other.Release();

        Assert.Equal(White, (Color)Pixel(board, 80, 25));
        Assert.Equal(Red, (Color)Pixel(board, 20, 25));
        Assert.Equal(Red, board.Pen_Colour);
        Assert.Equal(Duster.PenWidth, board.Pen_Width);
        Assert.True(duster.isStatic);
        // Once let go, the duster needs some frames to return to its starting place, and it must
        // end up under the wall again.
        world.Step(40);
        Assert.Equal(new Vector3(4f, -1f, 9f), duster.Node.Position);
        Assert.Same(wall, duster.Node.Parent);
    }

    [Fact]
    public void A_cup_lifted_off_the_small_table_frees_it_for_another_and_the_table_writes_only_what_stands_on_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOSmallTable table = scene.Add<IOSmallTable>("Table", new Vector3(0f, -2f, 20f), new Vector2(2f, 1.5f), configure: t => t.restPoint = new Vector3(0f, 1f, -0.1f));
        IOSimple cup = scene.Cup("Cup", new Vector3(-3f, 0f, -45f), new Vector2(0.4f, 0.4f), c => c.SetGUID("guid-CUP"));
        IOSimple mug = scene.Cup("Mug", new Vector3(3f, 0f, -45f), new Vector2(0.4f, 0.4f), c => c.SetGUID("guid-MUG"));

        Assert.True(table.OnHandleInteractee(cup));
        // The table holds one object at a time, so the mug is refused for as long as the cup
        // stands there.
        Assert.False(table.OnHandleInteractee(mug));
        scene.Settle(cup);
        Assert.Equal("Cup", ((JsonObject)Expect.NotNull(table.ToJSON(null)))["child"]?["name"]?.GetValue<string>());

        // Selecting the cup stands for lifting it. That alone must empty both the saved child and
        // the children list, before the cup is put down anywhere else.
        cup.OnSelected();
        Assert.Null(((JsonObject)Expect.NotNull(table.ToJSON(null)))["child"]);
        Assert.Empty(table.children);
        Assert.True(table.OnHandleInteractee(mug));
        scene.Settle(mug);

        JsonObject record = (JsonObject)Expect.NotNull(table.ToJSON(null));
        Assert.Equal("Mug", record["child"]?["name"]?.GetValue<string>());
        Assert.Equal([mug.Node], table.children);
        Assert.True(Expect.NotNull(table.MainCollider()).Enabled);
    }

    [Fact]
    public void A_small_table_carried_away_still_takes_drops_and_goes_onto_ground_surfaces_and_gaps()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOSmallTable table = scene.Add<IOSmallTable>("Table", new Vector3(0f, -2f, 20f), new Vector2(2f, 1.5f));
        // Switched off on purpose, so that the check after OnSelected shows that picking the table
        // up turns the collider on again. Without it the carried table could take no drops.
        Expect.NotNull(table.MainCollider()).Enabled = false;

        table.OnSelected();

        Assert.True(Expect.NotNull(table.MainCollider()).Enabled);
        Assert.True(table.onReleaseFilter.IsMatch(ID.GROUNDSURFACE));
        Assert.True(table.onReleaseFilter.IsMatch(ID.GAP));
        Assert.True(table.onReleaseFilter.IsMatch(ID.GROUND));
        // The table goes by the chair id, so a filter that should accept it has to match ID.CHAIR.
        Assert.Equal(ID.CHAIR, table.id);
    }

    [Fact]
    public void The_dispenser_shows_its_items_in_turn_and_a_tap_hands_out_the_shown_one_registered_whole_one_at_a_time()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime(IOTapInstantiate.PoofSound);
        IObject apple = Template<IOSimple>(world, "Apple", "guid-APPLE");
        IObject plate = Template<IOSimple>(world, "Plate", "guid-PLATE", withReceiver: true);
        SceneNode tray = world.Node("Tray");
        SceneNode content = world.Node("Content");
        IOTapInstantiate dispenser = scene.Add<IOTapInstantiate>("Dispenser", new Vector3(0f, -1f, 20f), new Vector2(2f, 2f), configure: d =>
        {
            tray.SetParent(d.Node, keepWorld: false);
            content.SetParent(d.Node, keepWorld: false);
            d.isStatic = true;
            d.items = [apple, plate];
            d.content = content;
            d.parentTransform = tray;
            // At speed 2 the shown item changes after half a second, or 30 frames, so the value
            // works as items per second.
            d.cycleSpeed = 2f;
            d.spawnPoint = new Vector3(0.5f, -0.5f, -0.1f);
        });

        world.Step();
        Assert.Equal([true, false], dispenser.itemList.Select(p => p.ActiveSelf));
        world.Step(30);
        Assert.Equal(1, dispenser.currentIndex);
        Assert.Equal([false, true], dispenser.itemList.Select(p => p.ActiveSelf));

        Assert.True(dispenser.OnTap(Vector2.Zero, 0));
        IObject made = Assert.Single(Objects(tray));
        Assert.Equal("Plate", made.Name);
        Assert.Equal(new Vector3(0.5f, -0.5f, -0.1f), made.LocalPosition);
        // The plate has a ground surface inside it. Every entity in the copy must get the scene's
        // system, not just the one at the root.
        Assert.All(made.GetComponentsInChildren<IEntity>(includeInactive: true), e => Assert.Same(scene.System, e.iSystem));
        Assert.Single(scene.Audio.StartedClips(), c => c == IOTapInstantiate.PoofSound);
        // The plate still lies untaken in the tray and blocks the next tap. Selecting it below
        // frees the dispenser again.
        Assert.False(dispenser.OnTap(Vector2.Zero, 0));
        // The previews on show carry no entities, so they cannot be picked up or treated as real
        // objects.
        Assert.All(dispenser.itemList, p => Assert.Empty(p.GetComponentsInChildren<IEntity>(includeInactive: true)));

        made.OnSelected();
        Assert.True(dispenser.OnTap(Vector2.Zero, 0));
    }

    [Fact]
    public void Items_the_dispenser_handed_out_and_nobody_took_are_saved_with_it_and_come_back_once()
    {
        // Restoring has to find the cup again by its GUID, so it comes from an opened bundle
        // rather than a loose template. Declared before the world, the bundle is disposed after
        // it.
        using var bundle = new FurnitureBundle();
        using World world = GameTestWorld.Create();
        bundle.Write(world);
        bundle.Open(world);
        FurnitureScene scene = FurnitureScene.Create(world);
        IObject cup = Expect.NotNull(Expect.NotNull(global::AssetLoader.instance).LoadAssetByGUID<IObject>(FurnitureBundle.GuidOf(FurnitureBundle.Cup)));
        IOTapInstantiate Dispenser(string name) => scene.Add<IOTapInstantiate>(name, new Vector3(0f, -1f, 20f), new Vector2(2f, 2f), configure: d =>
        {
            d.items = [cup];
            d.spawnPoint = new Vector3(0f, 1f, -0.1f);
        });
        IOTapInstantiate dispenser = Dispenser("Dispenser");
        Assert.True(dispenser.OnTap(Vector2.Zero, 0));
        // No parentTransform is set here, and the second tap succeeds with the first cup still
        // untaken, unlike in the test above.
        Assert.True(dispenser.OnTap(Vector2.Zero, 0));

        JsonObject record = (JsonObject)Expect.NotNull(dispenser.ToJSON(null));
        Assert.Equal(2, Assert.IsType<JsonArray>(record["children"]).Count);
        IOTapInstantiate restored = Dispenser("Restored");
        restored.FromJSON(record);

        // Previews are also children of the dispenser, so they are left out of the count of items
        // handed out.
        Assert.Equal(2, Objects(restored.Node).Count(o => !restored.itemList.Contains(o.Node)));
        // Saving the restored dispenser must give two children again. Any more would mean that
        // items multiply with each save and load.
        Assert.Equal(2, ((JsonArray)Expect.NotNull(((JsonObject)Expect.NotNull(restored.ToJSON(null)))["children"])).Count);
    }

    [Fact]
    public void A_dispenser_with_no_items_warns_once_and_a_tap_hands_out_nothing()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOTapInstantiate dispenser = scene.Add<IOTapInstantiate>("Dispenser", new Vector3(0f, -1f, 20f), new Vector2(2f, 2f));
        world.Step(120);

        Assert.False(dispenser.OnTap(Vector2.Zero, 0));
        Assert.Single(world.Log.Lines, l => l.Message.Contains("has nothing to make", StringComparison.Ordinal));
        // With no items there is nothing to wrap around, and the index must still come back as 0.
        Assert.Equal(0, dispenser.LoopIndex(0));
    }

    [Fact]
    public void A_picture_frame_is_moved_in_scene_creation_only()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOPictureFrame frame = scene.Add<IOPictureFrame>("Frame", new Vector3(0f, 2f, 30f), Vector2.One);

        frame.InitInPlayMode();
        // The same point is pressed in both modes, so only the mode can explain why the frame is
        // refused in play and returned in creation.
        Assert.Null(frame.OnPointerDown(new Vector2(0f, 2f), 0));
        frame.InitInCreateMode();
        Assert.Same(frame, frame.OnPointerDown(new Vector2(0f, 2f), 0));
        Assert.True(frame.onReleaseFilter.IsMatch(ID.WALL));
        Assert.Equal(ID.PICTURE_FRAME, frame.id);
    }

    /// <summary>
    /// Pixels are stored row by row: on a board 100 wide, (80, 25) is at index 25 * 100 + 80 =
    /// 2580.
    /// </summary>
    private static Color32 Pixel(Drawable board, int x, int y) => Expect.NotNull(board.drawable_texture).Pixels32[(y * board.PixelWidth) + x];

    /// <summary>
    /// Bubbles hang under the scene's system node, not under the machine. A popped one stays there
    /// until it is destroyed, so it is filtered out here and counted by Popped.
    /// </summary>
    private static List<IOBubble> Bubbles(FurnitureScene scene) =>
        [.. scene.System.Node.Children.Select(static n => n.GetComponent<IOBubble>()).OfType<IOBubble>().Where(static b => !b.IsPopped)];

    private static int Popped(FurnitureScene scene) =>
        scene.System.Node.Children.Select(static n => n.GetComponent<IOBubble>()).OfType<IOBubble>().Count(static b => b.IsPopped);

    private static List<IObject> Objects(SceneNode holder) =>
        [.. holder.Children.Select(static n => n.GetComponent<IObject>()).OfType<IObject>()];

    /// <summary>A template of an object of type <typeparamref name="T"/>; with a receiver, a surface inside it that must be registered too.</summary>
    private static T Template<T>(World world, string name, string guid, Action<T>? configure = null, bool withReceiver = false)
        where T : IObject, new()
    {
        // The source is built under an inactive parent so that its components do not come to life
        // in the scene while they are being set up.
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        SceneNode source = world.CreateNode(name, dormant);
        source.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.5f);
        T made = source.AddComponent<T>();
        made.SetGUID(guid);
        // This has to run before the template is taken, so that the template includes the
        // configured values.
        configure?.Invoke(made);
        if (withReceiver)
        {
            SceneNode top = world.CreateNode("Top", source);
            top.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.1f);
            top.AddComponent<IEGroundSurface>();
        }

        PlayIsles.Engine.Assets.Template template = PlayIsles.Engine.Assets.Template.FromNode(source);
        world.DestroyImmediate(dormant);
        // The component returned belongs to the template's root, so it serves as a pattern to copy
        // and is not an object in the scene.
        return Expect.NotNull(template.Root.GetComponent<T>());
    }
}
