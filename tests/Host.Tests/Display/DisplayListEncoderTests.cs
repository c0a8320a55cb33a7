/*
 * Checks the display list encoder by building small worlds, encoding them and reading the bytes
 * back through DisplayMessage. Keyframe and Delta share one encoder and one writer: each captures
 * the world and then writes, and a delta holds only what differs from what was sent before, so
 * tests call Keyframe first. Records are keyed by a component's InstanceId, and Order lists the
 * ids from the first drawn to the last. Expected positions are pixels with y growing upwards: x is
 * 500 + 50 times the world x, y is 250 + 50 times the world y.
 */
using System.Numerics;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;
using PlayIsles.Host.Display;
using EngineSprite = PlayIsles.Engine.Rendering.Sprite;

namespace PlayIsles.Host.Tests.Display;

public sealed class DisplayListEncoderTests : IDisposable
{
    // A 1000 × 500 screen and an orthographic size of 5: 50 pixels a unit, the origin at (500, 250).
    private readonly World world = TestWorld.Create(TestWorld.Options with { ScreenWidth = 1000, ScreenHeight = 500 });
    /// <summary>
    /// Shared with the encoder, so a test can ask which file path a texture id in a message stands
    /// for.
    /// </summary>
    private readonly AssetTable assets = new();
    private readonly DisplayListEncoder encoder;
    /// <summary>
    /// One writer serves every message of a test, so each is parsed before the next is written.
    /// </summary>
    private readonly ByteWriter output = new();

    /// <summary>
    /// Runs before each test, as xUnit makes a new instance for every one. The camera sits at z -10
    /// looking along the z axis, so a larger z is farther away.
    /// </summary>
    public DisplayListEncoderTests()
    {
        encoder = new DisplayListEncoder(assets);
        SceneNode cameraNode = world.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Makes a renderer without a sprite, which is drawn as a box labelled with its name. A
    /// position is relative to the parent when one is given.
    /// </summary>
    private SpriteRenderer Shape(string name, Vector2 position, float z = 0f, int order = 0, SceneNode? parent = null)
    {
        SceneNode node = world.CreateNode(name, parent);
        node.LocalPosition = new Vector3(position, z);
        SpriteRenderer renderer = node.AddComponent<SpriteRenderer>();
        renderer.SortingOrder = order;
        return renderer;
    }

    /// <summary>
    /// Capture must come first, since it reads the world and the write only encodes what was
    /// captured. The result is the whole picture and the starting point for later deltas.
    /// </summary>
    private DisplayMessage Keyframe()
    {
        encoder.Capture(world);
        encoder.WriteKeyframe(output);
        return DisplayMessage.Read(output.WrittenSpan);
    }

    /// <summary>
    /// Differs from Keyframe only in the write. Each call moves the starting point on, so a second
    /// call with no change in between gives Same.
    /// </summary>
    private DisplayMessage Delta()
    {
        encoder.Capture(world);
        encoder.WriteDelta(output);
        return DisplayMessage.Read(output.WrittenSpan);
    }

    [Fact]
    public void A_renderer_without_art_is_drawn_as_its_box_collider_in_its_names_colour_with_its_name()
    {
        SpriteRenderer apple = Shape("Apple", new Vector2(2f, 1f));
        BoxCollider box = apple.Node.AddComponent<BoxCollider>();
        box.Size = new Vector2(2f, 1f);
        box.Offset = new Vector2(0.5f, 0f);
        SpriteRenderer bare = Shape("Bare", new Vector2(-2f, 0f));

        DisplayMessage message = Keyframe();

        Assert.Equal(DisplayMessageKind.Keyframe, message.Kind);
        Assert.Equal((1000, 500), (message.ScreenWidth, message.ScreenHeight));
        DisplayMessage.Sprite shape = message.Records[apple.InstanceId].AsSprite();
        Assert.Equal(0, shape.Texture);
        Assert.Equal("Apple", shape.Label);
        // The collider's centre at 0.5 less half its width of 2 gives -0.5, and 0 less half its
        // height of 1 gives -0.5; width and height follow.
        Assert.Equal([-0.5f, -0.5f, 2f, 1f], shape.Quad);
        (byte r, byte g, byte b, byte a) named = NameColor.Of("Apple").ToRgba32();
        Assert.Equal([named.r, named.g, named.b, named.a], shape.Color);
        // Apply takes a point in the node's own units to the screen. The node at (2, 1) lands on
        // 500 + 100 and 250 + 50, and one unit to either side adds 50 pixels.
        Assert.Equal((600f, 300f), shape.Apply(0f, 0f));
        Assert.Equal((650f, 300f), shape.Apply(1f, 0f));
        Assert.Equal((600f, 350f), shape.Apply(0f, 1f));
        // With neither art nor collider the shape falls back to a unit square centred on its node.
        Assert.Equal([-0.5f, -0.5f, 1f, 1f], message.Records[bare.InstanceId].AsSprite().Quad);
    }

    /// <summary>Frames in which a sprite moves, and in the second case also changes depth so the draw order is sorted again.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Encoding_frames_in_which_things_move_allocates_nothing(bool depthChanges)
    {
        SpriteRenderer moving = Shape("Moving", Vector2.Zero);
        Shape("Other", Vector2.One, z: 1f);
        Shape("Still", -Vector2.One, order: 2);
        // The first full message is written outside the measured part, so only the work of later
        // frames is counted.
        Keyframe();
        int frame = 0;

        Allocations.AssertNone(() =>
        {
            frame++;
            // The x position cycles through 0 to 0.6, so there is a change to send each frame.
            // With depthChanges, z alternates between 2 and 0, on either side of "Other" at 1, so
            // the two swap places in the draw order every frame.
            moving.Node.LocalPosition = new Vector3((frame % 7) * 0.1f, 0f, depthChanges ? (frame % 2) * 2f : 0f);
            world.Step();
            encoder.Capture(world);
            encoder.WriteDelta(output);
        });
    }

    [Fact]
    public void An_unchanged_frame_is_five_bytes_and_a_change_carries_only_what_changed()
    {
        SpriteRenderer first = Shape("First", Vector2.Zero);
        SpriteRenderer second = Shape("Second", Vector2.One);
        Keyframe();

        DisplayMessage same = Delta();
        Assert.Equal(DisplayMessageKind.Same, same.Kind);
        Assert.Equal(5, same.Length);

        first.Node.LocalPosition = new Vector3(3f, 0f, 0f);
        DisplayMessage moved = Delta();
        Assert.Equal(DisplayMessageKind.Delta, moved.Kind);
        Assert.Equal([first.InstanceId], moved.Records.Keys);
        // A null Order tells the page to keep the one it has: moving a sprite without changing its
        // depth leaves the order alone.
        Assert.Null(moved.Order);
        Assert.Empty(moved.Removed);

        world.DestroyImmediate(second.Node);
        DisplayMessage removed = Delta();
        Assert.Equal([second.InstanceId], removed.Removed);
        Assert.Empty(removed.Records);
        // A removal changes the order, so the complete remaining list is sent even though no
        // record is.
        Assert.Equal([first.InstanceId], removed.Order);
    }

    [Fact]
    public void A_quiet_spell_is_not_walked_and_the_first_change_after_it_is_sent_in_its_own_frame()
    {
        SpriteRenderer first = Shape("First", Vector2.Zero);
        var painted = new Texture(2, 2, "Painted");
        SpriteRenderer board = Shape("Board", Vector2.One);
        board.Sprite = new EngineSprite(painted, new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f));
        Keyframe();
        // Walks counts how often the encoder went through the world; the checks below compare
        // against its value after the first keyframe.
        long walks = encoder.Walks;

        for (int i = 0; i < 30; i++)
        {
            world.Step();
            DisplayMessage quiet = Delta();
            // Even an empty message carries the current frame number, so the page can keep time
            // while nothing changes.
            Assert.Equal((DisplayMessageKind.Same, (uint)world.Clock.FrameCount), (quiet.Kind, quiet.Frame));
        }

        Assert.Equal(walks, encoder.Walks);
        world.Step();
        first.Color = Color.Red;
        DisplayMessage changed = Delta();
        Assert.Equal((DisplayMessageKind.Delta, (uint)world.Clock.FrameCount), (changed.Kind, changed.Frame));
        Assert.Equal([first.InstanceId], changed.Records.Keys);

        // A page that connects after another quiet spell is sent the picture as it stands, pixels included.
        world.Step(5);
        Assert.Equal(DisplayMessageKind.Same, Delta().Kind);
        DisplayMessage late = Keyframe();
        // Sorting the ids makes the comparison independent of dictionary order, and the expected
        // list relies on ids rising in order of creation.
        Assert.Equal([first.InstanceId, board.InstanceId], late.Records.Keys.Order());
        Assert.Equal(changed.Records[first.InstanceId].Payload, late.Records[first.InstanceId].Payload);
        // The painted texture has no file, so its pixels must be in this keyframe again, although
        // the first one already carried them.
        Assert.Equal([painted.InstanceId], late.Patches.Select(static p => p.Texture));
        // Only the colour change cost a walk. The late keyframe captures too, but is written from
        // what that walk found, because nothing has changed since.
        Assert.Equal(walks + 1, encoder.Walks);
    }

    [Fact]
    public void What_the_camera_cannot_see_is_left_out_costs_nothing_while_it_moves_and_is_sent_when_it_comes_into_view()
    {
        // The view spans x -10 to 10 and y -5 to 5; a shape is a unit square about its node.
        SpriteRenderer below = Shape("Below", new Vector2(0f, -7f));
        // The left edge is at 10.4 - 0.5 = 9.9, just inside the limit of 10, so a sprite is judged
        // by its extent and not by its centre.
        SpriteRenderer edge = Shape("Edge", new Vector2(10.4f, 0f));
        // Upright, its lower edge would be at 5.1 and out of view. Turned by 45 degrees it reaches
        // down about 0.707, to 4.89, and is seen, so the rotation has to be counted.
        SpriteRenderer turned = Shape("Turned", new Vector2(0f, 5.6f));
        turned.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4f);

        DisplayMessage first = Keyframe();
        Assert.Equal([edge.InstanceId, turned.InstanceId], first.Records.Keys.Order());
        Assert.Equal([edge.InstanceId, turned.InstanceId], Expect.NotNull(first.Order).Order());

        below.Node.LocalPosition = new Vector3(3f, -9f, 0f);
        // Moving from one unseen place to another must look to the page like a frame without
        // change.
        Assert.Equal(DisplayMessageKind.Same, Delta().Kind);

        // The top edge is now at -5.4 + 0.5 = -4.9, inside the lower limit of -5. The centre is
        // still below the screen, hence y = 250 - 270 = -20.
        below.Node.LocalPosition = new Vector3(3f, -5.4f, 0f);
        DisplayMessage inView = Delta();
        Assert.Equal([below.InstanceId], inView.Records.Keys);
        Assert.Contains(below.InstanceId, Expect.NotNull(inView.Order));
        Assert.Equal((650f, -20f), inView.Records[below.InstanceId].AsSprite().Apply(0f, 0f));

        below.Node.LocalPosition = new Vector3(3f, -8f, 0f);
        DisplayMessage outOfView = Delta();
        // To the page, leaving the view is the same as being destroyed: the id is listed as
        // removed, though the node still exists.
        Assert.Equal([below.InstanceId], outOfView.Removed);
        Assert.DoesNotContain(below.InstanceId, Expect.NotNull(outOfView.Order));
    }

    [Fact]
    public void Deltas_bring_a_page_to_the_picture_a_fresh_keyframe_shows()
    {
        var page = new Dictionary<int, DisplayMessage.Record>();
        List<int> order = [];
        // Plays the part of the page. A keyframe starts from nothing, removals come before new
        // records, and a missing order keeps the earlier one. Changing these rules would make the
        // final comparison test something other than the message format.
        void Apply(DisplayMessage message)
        {
            if (message.Kind == DisplayMessageKind.Same)
            {
                return;
            }

            if (message.Kind == DisplayMessageKind.Keyframe)
            {
                page.Clear();
            }

            message.Removed.ForEach(key => page.Remove(key));
            foreach ((int key, DisplayMessage.Record record) in message.Records)
            {
                page[key] = record;
            }

            order = message.Order ?? order;
        }

        var renderers = new List<SpriteRenderer>();
        for (int i = 0; i < 6; i++)
        {
            renderers.Add(Shape("Item" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(i, 0f), order: i));
        }

        Apply(Keyframe());
        // The deltas cover a reorder with a recolour, a removal with an arrival, a sprite switched
        // off, and finally no change at all. Items 0, 1, 2 and 4 and "Late" remain.
        renderers[0].SortingOrder = 10;
        renderers[2].Color = Color.Red;
        Apply(Delta());
        world.DestroyImmediate(renderers[3].Node);
        Shape("Late", new Vector2(0f, -2f));
        Apply(Delta());
        renderers[5].Node.SetActive(false);
        Apply(Delta());
        Apply(Delta());

        // A second encoder that never saw the earlier frames: its keyframe is the picture from scratch.
        var another = new DisplayListEncoder(new AssetTable());
        another.Capture(world);
        another.WriteKeyframe(output);
        DisplayMessage fresh = DisplayMessage.Read(output.WrittenSpan);
        Assert.Equal(fresh.Order, order);
        Assert.Equal(fresh.Records.Keys.Order(), page.Keys.Order());
        foreach ((int key, DisplayMessage.Record record) in fresh.Records)
        {
            // Compares the raw bytes, so any field that a delta failed to bring up to date is
            // caught, whichever field it is.
            Assert.Equal(record.Payload, page[key].Payload);
        }
    }

    [Fact]
    public void Draw_order_is_layer_then_order_then_farther_first_then_tree_order_with_groups_as_one_and_the_ui_on_top()
    {
        SpriteRenderer a = Shape("A", Vector2.Zero, order: 5);
        SpriteRenderer b = Shape("B", Vector2.Zero, z: 0f);
        SpriteRenderer c = Shape("C", Vector2.Zero, z: 2f);
        SceneNode groupNode = world.CreateNode("Group");
        groupNode.AddComponent<SortingGroup>().SortingOrder = 3;
        // The orders 100 and -100 count only inside the group. The group as a whole stands at 3,
        // so both sprites fall between B at 0 and A at 5.
        SpriteRenderer d = Shape("D", Vector2.Zero, order: 100, parent: groupNode);
        SpriteRenderer e = Shape("E", Vector2.Zero, order: -100, parent: groupNode);
        SpriteRenderer unlisted = Shape("F", Vector2.Zero, order: -1000);
        // The layer outranks the order: at -1000 this sprite would come first within the default
        // layer, but its own layer puts it after every other sprite.
        unlisted.SortingLayerName = "Zeta";
        Image overlay = UiElement<Image>(canvasOrder: 1);
        Label caption = UiElement<Label>(canvasOrder: 0);

        DisplayMessage message = Keyframe();

        Assert.Equal(
            [c.InstanceId, b.InstanceId, e.InstanceId, d.InstanceId, a.InstanceId, unlisted.InstanceId, caption.InstanceId, overlay.InstanceId],
            message.Order);
    }

    /// <summary>
    /// Each call builds its own canvas with one element on it, so canvasOrder alone ranks elements
    /// from different calls. The render mode is left at its default, which draws in screen pixels.
    /// </summary>
    private T UiElement<T>(int canvasOrder)
        where T : Graphic, new()
    {
        SceneNode canvasNode = world.CreateNode("Canvas");
        canvasNode.AddComponent<Canvas>().SortOrder = canvasOrder;
        SceneNode element = world.CreateNode("Element", canvasNode);
        element.AddComponent<UiRect>();
        return element.AddComponent<T>();
    }

    [Fact]
    public void A_textured_sprite_names_its_texture_and_source_rectangle_and_a_flip_mirrors_it()
    {
        var texture = new Texture(64, 32, "pic") { SourcePath = "/content/Resources/pic.png" };
        SpriteRenderer renderer = Shape("Pic", Vector2.Zero);
        renderer.Sprite = new EngineSprite(texture, new Rect(8f, 0f, 32f, 16f), new Vector2(0.5f, 0.5f), 16f);
        renderer.FlipX = true;
        SpriteRenderer noSource = Shape("Drawn in code", Vector2.One);
        noSource.Sprite = new EngineSprite(new Texture(4, 4, "code"), new Rect(0f, 0f, 4f, 4f), new Vector2(0.5f, 0.5f), 4f);

        DisplayMessage message = Keyframe();

        DisplayMessage.Sprite sprite = message.Records[renderer.InstanceId].AsSprite();
        Assert.Equal(texture.InstanceId, sprite.Texture);
        Assert.Equal(texture.SourcePath, assets.TexturePath(sprite.Texture));
        // The sprite's rectangle is measured from the bottom of the texture and the source from
        // the top: 32 - 0 - 16 = 16.
        Assert.Equal([8f, 16f, 32f, 16f], sprite.Source);
        // At 16 pixels a unit, 32 by 16 pixels make 2 by 1 units, and the centre pivot puts the
        // corner at (-1, -0.5).
        Assert.Equal([-1f, -0.5f, 2f, 1f], sprite.Quad);
        Assert.Equal(string.Empty, sprite.Label);
        // The flip is in the transform and not in the quad: one unit to the right lands 50 pixels
        // left of the node, at 450.
        Assert.Equal((450f, 250f), sprite.Apply(1f, 0f));
        // A texture made in code has no file to fetch: its pixels travel with the message.
        DisplayMessage.Sprite drawn = message.Records[noSource.InstanceId].AsSprite();
        Assert.Equal(noSource.Sprite.Texture.InstanceId, drawn.Texture);
        Assert.Null(assets.TexturePath(drawn.Texture));
        Assert.Equal([drawn.Texture], message.Patches.Select(p => p.Texture));
    }

    [Fact]
    public void Labels_keep_the_markup_the_page_draws_leave_out_other_tags_and_ui_rectangles_are_screen_pixels()
    {
        Label label = UiElement<Label>(canvasOrder: 0);
        Expect.NotNull(label.Rect).SizeDelta = new Vector2(200f, 40f);
        label.Text = "<b>Hello</b> <i><color=#ff0000>world</color></i>,<br><size=60%>3 < 4<size=15></size>";
        label.FontSize = 30;
        Label plain = UiElement<Label>(canvasOrder: 0);
        plain.RichText = false;
        plain.Text = "<b>as is</b>";

        DisplayMessage message = Keyframe();

        DisplayMessage.UiLabel shown = message.Records[label.InstanceId].AsUiLabel();
        // The italic tags go and their text stays, a lone "<" is kept as text, and the absolute
        // size 15 becomes 50% of the label's font size of 30.
        Assert.Equal("<b>Hello</b> <color=#ff0000>world</color>,<br><size=60%>3 < 4<size=50%></size>", shown.Text);
        Assert.True(shown.Rich);
        // A 200 by 40 rectangle centred on (500, 250) has its corner at (400, 230).
        Assert.Equal([400f, 230f, 200f, 40f], shown.Rect);
        Assert.Equal(30f, shown.FontSize);
        Assert.Equal("<b>as is</b>", message.Records[plain.InstanceId].AsUiLabel().Text);
        Assert.False(message.Records[plain.InstanceId].AsUiLabel().Rich);
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_in_its_plane_through_the_camera_among_the_sprites_by_its_sort_order()
    {
        SpriteRenderer behind = Shape("Behind", new Vector2(2f, 1f), order: 0);
        SpriteRenderer front = Shape("Front", new Vector2(2f, 1f), order: 5);
        SceneNode canvasNode = world.CreateNode("Price tag");
        canvasNode.LocalPosition = new Vector3(2f, 1f, 0f);
        // At this scale the canvas of 200 by 100 measures 2 by 1 world units, or 100 by 50 pixels
        // on the screen.
        canvasNode.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        canvasNode.AddComponent<UiRect>().SizeDelta = new Vector2(200f, 100f);
        Canvas canvas = canvasNode.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortOrder = 2;
        SceneNode face = world.CreateNode("Face", canvasNode);
        UiRect faceRect = face.AddComponent<UiRect>();
        // Anchors from corner to corner with no extra size make the face fill the canvas, so its
        // rectangle matches the canvas's own.
        faceRect.AnchorMin = Vector2.Zero;
        faceRect.AnchorMax = Vector2.One;
        faceRect.SizeDelta = Vector2.Zero;
        Image image = face.AddComponent<Image>();
        Label price = world.CreateNode("Price", face).AddComponent<Label>();
        price.Node.AddComponent<UiRect>().SizeDelta = new Vector2(100f, 40f);
        price.Text = "3 coins";
        price.FontSize = 20;
        Label overlay = UiElement<Label>(canvasOrder: -10);

        DisplayMessage message = Keyframe();

        DisplayMessage.UiImage drawn = message.Records[image.InstanceId].AsUiImage();
        // Rectangle and font size stay in canvas units, and the transform does the scaling. The
        // canvas centre is at (600, 300), so the corner (-100, -50) lands 50 left and 25 down, at
        // (550, 275).
        Assert.Equal([-100f, -50f, 200f, 100f], drawn.Rect);
        AssertNear((550f, 275f), drawn.Apply(-100f, -50f));
        AssertNear((650f, 325f), drawn.Apply(100f, 50f));
        DisplayMessage.UiLabel label = message.Records[price.InstanceId].AsUiLabel();
        Assert.Equal([-50f, -20f, 100f, 40f], label.Rect);
        Assert.Equal(20f, label.FontSize);
        // The world canvas sorts among the sprites by its order of 2, between 0 and 5. The screen
        // canvas comes after all of them in spite of its -10.
        Assert.Equal([behind.InstanceId, image.InstanceId, price.InstanceId, front.InstanceId, overlay.InstanceId], message.Order);
        Assert.Equal([1f, 0f, 0f, 1f, 0f, 0f], message.Records[overlay.InstanceId].AsUiLabel().Transform);

        Expect.NotNull(world.FindNode("Main Camera")).LocalPosition = new Vector3(1f, 0f, -10f);
        DisplayMessage moved = Delta();

        // The camera moved one unit to the right, so the image shifts 50 pixels to the left, from
        // 550 to 500, although its own node stood still.
        AssertNear((500f, 275f), moved.Records[image.InstanceId].AsUiImage().Apply(-100f, -50f));
    }

    /// <summary>
    /// Rounds to three decimals, because the canvas scale of 0.01 has no exact binary form and
    /// leaves small errors.
    /// </summary>
    private static void AssertNear((float X, float Y) expected, (float X, float Y) actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Lines_and_particles_are_sent_as_screen_points_with_sizes_in_pixels()
    {
        SceneNode lineNode = world.CreateNode("Line");
        LineRenderer line = lineNode.AddComponent<LineRenderer>();
        line.SetPositions([Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(1f, 2f, 0f)]);
        line.StartWidth = 0.1f;
        line.EndWidth = 0.2f;
        SceneNode sparks = world.CreateNode("Sparks");
        ParticleEmitter emitter = sparks.AddComponent<ParticleEmitter>();
        // Stops and clears the emitter so that only the two particles emitted by hand can be in
        // the message.
        emitter.Stop(clear: true);
        emitter.Emit(2, new EmitParams { Position = new Vector3(1f, 1f, 0f), StartSize = 0.5f, Velocity = Vector3.Zero });

        DisplayMessage message = Keyframe();

        DisplayMessage.Line drawn = message.Records[line.InstanceId].AsLine();
        Assert.Equal([500f, 250f, 550f, 250f, 550f, 350f], drawn.Points);
        // Widths scale like positions: 0.1 and 0.2 units at 50 pixels each make 5 and 10.
        Assert.Equal((5f, 10f), (drawn.StartWidth, drawn.EndWidth));
        float[][] points = message.Records[emitter.InstanceId].AsParticles();
        Assert.Equal(2, points.Length);
        // Each particle holds x, y and size: (1, 1) lands on (550, 300), and 0.5 units make 25
        // pixels.
        Assert.All(points, p => Assert.Equal([550f, 300f, 25f], p));
    }

    [Fact]
    public void A_playing_emitter_is_sent_once_as_its_settings_and_again_only_when_it_moves_stops_or_takes_a_particle_by_hand()
    {
        SceneNode glow = world.CreateNode("Glow");
        glow.LocalPosition = new Vector3(1f, 1f, 0f);
        ParticleEmitter emitter = glow.AddComponent<ParticleEmitter>();
        emitter.StartLifetime = 0.5f;
        emitter.EmissionRate = 30f;
        emitter.StartSpeed = 2f;
        emitter.StartColor = new Color(1f, 0f, 0f, 1f);
        emitter.Gravity = new Vector3(0f, -1f, 0f);
        emitter.SizeOverLifetime = Curve.Linear(1f, 0f);
        world.Step(20);

        DisplayMessage.Emitter sent = Keyframe().Records[emitter.InstanceId].AsEmitter();
        // The view maps world units to pixels, 50 to the unit from (500, 250), while position,
        // speed and gravity stay in world units.
        Assert.Equal([50f, 0f, 0f, 50f, 500f, 250f], sent.View);
        Assert.Equal([1f, 1f], sent.Position);
        Assert.Equal(3, sent.Flags);
        Assert.Equal([5f, 30f, 0.5f, 2f, 1f, 1f], sent.Settings);
        Assert.Equal([255, 0, 0, 255], sent.Color);
        Assert.Equal([0f, -1f], sent.Gravity);
        // The linear curve is sent as its two end points, each a time and a value: 1 at time 0 and
        // 0 at time 1.
        Assert.Equal([0f, 1f, 1f, 0f], sent.Curve);
        Assert.Equal((emitter.Run, (int)emitter.StartFrame), (sent.Run, sent.StartFrame));

        for (int i = 0; i < 30; i++)
        {
            world.Step();
            // Particles are born and die throughout these frames, yet nothing is sent, because the
            // page can draw them from the settings, the run and the start frame.
            Assert.Equal(DisplayMessageKind.Same, Delta().Kind);
        }

        glow.LocalPosition = new Vector3(2f, 1f, 0f);
        Assert.Equal([2f, 1f], Delta().Records[emitter.InstanceId].AsEmitter().Position);
        emitter.Stop();
        // Stopping takes the flags from 3 to 2, so the lowest bit is set only while the emitter
        // plays.
        Assert.Equal(2, Delta().Records[emitter.InstanceId].AsEmitter().Flags);

        // A particle emitted by hand goes where the game puts it, so the host draws the emitter until it is gone.
        emitter.Emit(1, new EmitParams { Position = Vector3.Zero, Velocity = Vector3.Zero });
        world.Step();
        Assert.Equal(DisplayRecordKind.Particles, Delta().Records[emitter.InstanceId].Kind);
        // Steps on until the particle emitted by hand has died, after which the emitter can be
        // sent as settings again.
        world.Step(40);
        Delta();
        Assert.Equal(DisplayRecordKind.Emitter, Keyframe().Records[emitter.InstanceId].Kind);
    }

    [Fact]
    public void Masks_are_sent_but_not_drawn_and_hidden_things_are_not_sent()
    {
        SceneNode maskNode = world.CreateNode("Window");
        SpriteMask mask = maskNode.AddComponent<SpriteMask>();
        SpriteRenderer inside = Shape("Inside", Vector2.Zero);
        inside.MaskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        SpriteRenderer disabled = Shape("Disabled", Vector2.Zero);
        disabled.Enabled = false;
        SpriteRenderer inactive = Shape("Inactive", Vector2.Zero);
        inactive.Node.SetActive(false);
        Label offCanvas = UiElement<Label>(canvasOrder: 0);
        // Disabling the canvas must hide the label on it, even though the label itself stays
        // enabled.
        Expect.NotNull(Expect.NotNull(offCanvas.Node.Parent).GetComponent<Canvas>()).Enabled = false;

        DisplayMessage message = Keyframe();

        Assert.Equal(DisplayRecordKind.Mask, message.Records[mask.InstanceId].Kind);
        Assert.Equal(1, message.Records[inside.InstanceId].AsSprite().Mask);
        // The mask has a record, as the page needs its shape to clip "Inside", but it is missing
        // from the order because it is not painted itself.
        Assert.Equal([inside.InstanceId], message.Order);
        Assert.Equal([mask.InstanceId, inside.InstanceId], message.Records.Keys.Order());
    }

    [Fact]
    public void The_screen_follows_a_resize_and_without_a_camera_only_the_ui_is_drawn()
    {
        Shape("World thing", Vector2.Zero);
        Label caption = UiElement<Label>(canvasOrder: 0);
        Keyframe();

        Screen.Resize(world, 800, 600);
        // Without a camera there is nothing to place world things by, so the sprite leaves the
        // order, while the label, laid out in screen pixels, stays.
        world.DestroyImmediate(Expect.NotNull(world.FindNode("Main Camera")));
        DisplayMessage message = Delta();

        // A delta carries the screen size as well, so a resize needs no new keyframe.
        Assert.Equal((800, 600), (message.ScreenWidth, message.ScreenHeight));
        Assert.Equal([caption.InstanceId], message.Order);
    }
}
