using System.Numerics;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Animation;

public sealed class AnimationClipTests
{
    // Quarter-second frames keep every clip time exact in single precision.
    private static World NewWorld() => TestWorld.Create(new WorldOptions { FrameSeconds = 0.25 });

    private static Sprite NewSprite(string name) => new(new Texture(2, 2, name), new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f), 100f, name);

    private static AnimationClip Constant(string name, string path, ClipProperty property, float value)
    {
        var clip = new AnimationClip { Name = name, length = 1f };
        clip.AddCurve(path, property).Key(0f, value);
        return clip;
    }

    private static Animator Animate(SceneNode node, AnimatorController controller)
    {
        Animator animator = node.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    [Fact]
    public void Door_clip_moves_the_child_and_swaps_its_sprite_at_exact_frame_times_and_fires_its_sound_event()
    {
        using World world = NewWorld();
        Sprite closed = NewSprite("closed");
        Sprite open = NewSprite("open");
        var creak = new AudioClip(world, "creak", 0.5f);
        var clip = new AnimationClip { Name = "DoorOpen", length = 1f };
        clip.AddCurve("Frame/Door", ClipProperty.PositionX).Key(0f, 0f).Key(1f, 2f);
        clip.AddCurve("Frame/Door", ClipProperty.Sprite).Key(0f, closed).Key(0.5f, open);
        clip.events.Add(new AnimationEvent { time = 0.5f, function = "Creak", objectParameter = creak });
        var controller = new AnimatorController { Name = "Door" };
        controller.AddParameter("open", AnimatorParameterType.Trigger);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Closed");
        layer.AddState("Open", clip);
        layer.AddTransition("Closed", "Open").When("open", AnimatorConditionMode.If);

        SceneNode cupboard = world.CreateNode("Cupboard");
        SceneNode door = world.CreateNode("Door", world.CreateNode("Frame", cupboard));
        door.LocalPosition = new Vector3(-1f, 3f, 0f);
        SpriteRenderer renderer = door.AddComponent<SpriteRenderer>();
        renderer.Sprite = closed;
        Sounds sounds = cupboard.AddComponent<Sounds>();
        Animator animator = Animate(cupboard, controller);

        // A state without a clip shows the rest pose of what the controller's clips drive.
        world.Step();
        Assert.Equal(new Vector3(-1f, 3f, 0f), door.LocalPosition);

        animator.SetTrigger("open");
        var seen = new List<(float X, string Sprite)>();
        for (int frame = 0; frame < 6; frame++)
        {
            world.Step();
            seen.Add((door.LocalPosition.X, Expect.NotNull(renderer.Sprite).Name));
        }

        Assert.Equal([(0f, "closed"), (0.5f, "closed"), (1f, "open"), (1.5f, "open"), (2f, "open"), (2f, "open")], seen);
        Assert.Equal(3f, door.LocalPosition.Y);
        Assert.Equal(["creak"], sounds.Played);
        Assert.Equal("DoorOpen", animator.GetCurrentState().ClipName);
        Assert.Equal(1f, animator.GetCurrentClipLength());
    }

    [Fact]
    public void Transition_with_a_duration_crossfades_while_both_clips_keep_time()
    {
        using World world = NewWorld();
        var slide = new AnimationClip { Name = "Slide", length = 1f };
        slide.AddCurve("", ClipProperty.PositionX).Key(0f, 0f).Key(1f, 4f);
        slide.AddCurve("", ClipProperty.ScaleX).Key(0f, 3f);
        var controller = new AnimatorController { Name = "Fade" };
        controller.AddParameter("go", AnimatorParameterType.Trigger);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Slide", slide);
        layer.AddState("Hold", Constant("Hold", "", ClipProperty.PositionX, 8f));
        layer.AddTransition("Slide", "Hold").When("go", AnimatorConditionMode.If).duration = 0.5f;
        SceneNode node = world.CreateNode("Box");
        Animator animator = Animate(node, controller);

        world.Step();
        Assert.Equal(1f, node.LocalPosition.X);

        // The transition is taken after Slide reached 0.5 s: the fade starts from Slide's pose.
        animator.SetTrigger("go");
        world.Step();
        Assert.True(animator.IsInState("Hold"));
        Assert.Equal((2f, 3f), (node.LocalPosition.X, node.LocalScale.X));

        // Half-way: Slide has moved on to 0.75 s (x 3) and Hold reads 8; the scale only Slide drives fades to its rest of 1.
        world.Step();
        Assert.Equal((5.5f, 2f), (node.LocalPosition.X, node.LocalScale.X));

        world.Step();
        Assert.Equal((8f, 1f), (node.LocalPosition.X, node.LocalScale.X));
    }

    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(0.25f, 3f, 22.5f)]
    [InlineData(0.5f, 4f, 45f)]
    [InlineData(1f, 6f, 90f)]
    public void Layers_override_what_lies_below_by_their_weight(float weight, float x, float angle)
    {
        using World world = NewWorld();
        var controller = new AnimatorController { Name = "Arm" };
        controller.AddLayer("Base").AddState("Rest", Constant("Rest", "Arm", ClipProperty.PositionX, 2f));
        var wave = new AnimationClip { Name = "Wave", length = 1f };
        wave.AddCurve("Arm", ClipProperty.PositionX).Key(0f, 6f);
        wave.AddCurve("Arm", ClipProperty.RotationZ).Key(0f, 90f);
        controller.AddLayer("Wave", weight).AddState("Wave", wave);
        SceneNode body = world.CreateNode("Body");
        SceneNode arm = world.CreateNode("Arm", body);
        Animate(body, controller);

        world.Step();

        Assert.Equal(x, arm.LocalPosition.X);
        Assert.Equal(angle, Quat.ToEuler(arm.LocalRotation).Z, 3);
    }

    [Fact]
    public void Layer_weight_set_each_frame_moves_the_pose_with_it()
    {
        using World world = NewWorld();
        var controller = new AnimatorController { Name = "Hand" };
        controller.AddLayer("Base");
        controller.AddLayer("Fist", 0f).AddState("Fist", Constant("Fist", "", ClipProperty.ScaleY, 0.5f));
        SceneNode hand = world.CreateNode("Hand");
        Animator animator = Animate(hand, controller);
        var scales = new List<float>();
        foreach (float weight in new[] { 0f, 0.5f, 1f, 0f })
        {
            animator.SetLayerWeight(1, weight);
            world.Step();
            scales.Add(hand.LocalScale.Y);
        }

        Assert.Equal([1f, 0.75f, 0.5f, 1f], scales);
    }

    [Fact]
    public void Missing_path_is_logged_once_and_the_other_curves_still_play()
    {
        using World world = NewWorld();
        var clip = new AnimationClip { Name = "Haunt", length = 1f, loop = true };
        clip.AddCurve("Ghost", ClipProperty.PositionX).Key(0f, 1f);
        clip.AddCurve("Ghost", ClipProperty.PositionY).Key(0f, 1f);
        clip.AddCurve("Door", ClipProperty.PositionX).Key(0f, 0f).Key(1f, 4f);
        clip.AddCurve("Door", ClipProperty.Alpha).Key(0f, 0.5f);
        var controller = new AnimatorController { Name = "House" };
        controller.AddLayer("Base").AddState("Haunt", clip);
        controller.AddLayer("Other").AddState("Again", clip);
        SceneNode house = world.CreateNode("House");
        SceneNode door = world.CreateNode("Door", house);
        Animate(house, controller);

        world.Step(6);

        Assert.Single(world.Log.Lines, l => l.Message.Contains("'Ghost'", StringComparison.Ordinal));
        Assert.Single(world.Log.Lines, l => l.Message.Contains("sprite renderer of 'Door'", StringComparison.Ordinal));
        Assert.Equal(2f, door.LocalPosition.X);

        // A node added later is driven once the animator binds again.
        SceneNode ghost = world.CreateNode("Ghost", house);
        world.Step();
        Assert.Equal(0f, ghost.LocalPosition.X);
        Expect.NotNull(house.GetComponent<Animator>()).Rebind();
        world.Step();
        Assert.Equal((1f, 1f), (ghost.LocalPosition.X, ghost.LocalPosition.Y));
    }

    [Fact]
    public void Every_property_kind_is_driven_stepped_keys_hold_and_fields_are_set_by_name()
    {
        using World world = NewWorld();
        world.Types.Register(typeof(Glow));
        var clip = new AnimationClip { Name = "All", length = 2f };
        clip.AddCurve("Lamp", ClipProperty.PositionZ).Key(0f, 0f).Key(1f, -2f);
        clip.AddCurve("Lamp", ClipProperty.PositionY).Key(0f, 0f, stepped: true).Key(1f, 5f);
        clip.AddCurve("Lamp", ClipProperty.ScaleX).Key(0f, 1f).Key(1f, 3f);
        clip.AddCurve("Lamp", ClipProperty.Color).Key(0f, new Color(0f, 0f, 0f, 1f)).Key(1f, new Color(1f, 0.5f, 0f, 1f));
        clip.AddCurve("Lamp", ClipProperty.Alpha).Key(0f, 1f).Key(1f, 0f);
        clip.AddCurve("Lamp/Bulb", ClipProperty.Active).Key(0f, 1f).Key(0.75f, 0f);
        clip.AddFieldCurve("Lamp", nameof(Glow), nameof(Glow.brightness)).Key(0f, 0f).Key(1f, 10f);
        clip.AddFieldCurve("Lamp", nameof(Glow), nameof(Glow.Warmth)).Key(0f, 2f);
        var controller = new AnimatorController { Name = "Lamp" };
        controller.AddLayer("Base").AddState("All", clip);
        SceneNode room = world.CreateNode("Room");
        SceneNode lamp = world.CreateNode("Lamp", room);
        SceneNode bulb = world.CreateNode("Bulb", lamp);
        SpriteRenderer renderer = lamp.AddComponent<SpriteRenderer>();
        Glow glow = lamp.AddComponent<Glow>();
        Animate(room, controller);

        world.Step(2);

        Assert.Equal(new Vector3(0f, 0f, -1f), lamp.LocalPosition);
        Assert.Equal(2f, lamp.LocalScale.X);
        Assert.Equal(new Color(0.5f, 0.25f, 0f, 0.5f), renderer.Color);
        Assert.True(bulb.ActiveSelf);
        Assert.Equal((5f, 2f), (glow.brightness, glow.Warmth));

        world.Step(2);

        Assert.Equal(new Vector3(0f, 5f, -2f), lamp.LocalPosition);
        Assert.False(bulb.ActiveSelf);
    }

    [Fact]
    public void A_field_a_clip_drives_past_its_property_moves_the_draw_version_while_it_changes()
    {
        using World world = NewWorld();
        var clip = new AnimationClip { Name = "Zoom", length = 1f };
        clip.AddFieldCurve("View", nameof(Camera), "orthographicSize").Key(0f, 5f).Key(0.5f, 3f);
        var controller = new AnimatorController { Name = "Zoom" };
        controller.AddLayer("Base").AddState("Zoom", clip);
        SceneNode room = world.CreateNode("Room");
        Camera camera = world.CreateNode("View", room).AddComponent<Camera>();
        Animate(room, controller);
        world.Step();
        Assert.True(camera.OrthographicSize > 3f);

        long zooming = world.DrawVersion;
        world.Step();
        Assert.Equal(3f, camera.OrthographicSize);
        Assert.True(world.DrawVersion > zooming);

        long held = world.DrawVersion;
        world.Step(2);
        Assert.Equal(held, world.DrawVersion);
    }

    [Fact]
    public void Sampling_many_animators_allocates_nothing_per_frame()
    {
        using World world = TestWorld.Create();
        var clip = new AnimationClip { Name = "Bob", length = 1f, loop = true };
        clip.AddCurve("Part", ClipProperty.PositionY).Key(0f, 0f).Key(0.5f, 1f).Key(1f, 0f);
        clip.AddCurve("Part", ClipProperty.RotationZ).Key(0f, -10f).Key(1f, 10f);
        clip.AddCurve("Part", ClipProperty.Alpha).Key(0f, 1f).Key(1f, 0f);
        clip.AddCurve("Part", ClipProperty.Sprite).Key(0f, NewSprite("a")).Key(0.5f, NewSprite("b"));
        var controller = new AnimatorController { Name = "Bob" };
        controller.AddParameter("go", AnimatorParameterType.Bool);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("Bob", clip);
        layer.AddState("Still", Constant("Still", "Part", ClipProperty.PositionY, 2f));
        layer.AddTransition("Bob", "Still").When("go", AnimatorConditionMode.If).duration = 0.2f;
        layer.AddTransition("Still", "Bob").When("go", AnimatorConditionMode.IfNot).duration = 0.2f;
        var animators = new List<Animator>();
        for (int i = 0; i < 20; i++)
        {
            SceneNode node = world.CreateNode("Bobber");
            world.CreateNode("Part", node).AddComponent<SpriteRenderer>();
            animators.Add(Animate(node, controller));
        }

        world.Step(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 60; frame++)
        {
            animators[frame % 20].SetBool("go", frame % 40 < 20);
            world.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Clip_and_controller_load_from_documents_and_drive_an_instantiated_template()
    {
        string folder = Directory.CreateTempSubdirectory("playisles-clips-").FullName;
        try
        {
            Write(folder, "Anim/DoorOpen.asset.json", """
                { "type": "AnimationClip", "fields": {
                  "length": 1, "loop": false,
                  "curves": [
                    { "path": "Door", "property": "PositionX", "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 2 } ] },
                    { "path": "Door", "property": "Sprite", "keys": [ { "time": 0.5, "sprite": { "asset": "Doors/Open" } } ] }
                  ],
                  "events": [ { "time": 0.5, "function": "Creak", "objectParameter": { "asset": "Sounds/Creak" } } ] } }
                """);
            Write(folder, "Anim/Door.asset.json", """
                { "type": "AnimatorController", "fields": { "layers": [
                  { "name": "Base", "states": [ { "name": "Open", "clipAsset": { "asset": "Anim/DoorOpen" } } ] } ] } }
                """);
            Write(folder, "Cupboard.template.json", """
                { "name": "Cupboard",
                  "components": [ { "type": "Animator", "fields": { "controller": { "asset": "Anim/Door" } } } ],
                  "children": [ { "name": "Door", "components": [ { "type": "SpriteRenderer" } ] } ] }
                """);
            string fixtures = Path.Combine(AppContext.BaseDirectory, "Assets", "Fixtures", "Resources");
            Directory.CreateDirectory(Path.Combine(folder, "Doors"));
            Directory.CreateDirectory(Path.Combine(folder, "Sounds"));
            File.Copy(Path.Combine(fixtures, "Food", "Apple.png"), Path.Combine(folder, "Doors", "Open.png"));
            File.Copy(Path.Combine(fixtures, "Sounds", "Tick.wav"), Path.Combine(folder, "Sounds", "Creak.wav"));
            using World world = TestWorld.Create(new WorldOptions { FrameSeconds = 0.25, StrictDocuments = true, ResourcesPath = folder });

            SceneNode cupboard = world.Instantiate(Expect.NotNull(world.Resources.Load<Template>("Cupboard")));
            world.Step(2);

            SceneNode door = Expect.NotNull(cupboard.FindChild("Door"));
            Assert.Equal(1f, door.LocalPosition.X);
            Assert.Equal("Open", Expect.NotNull(Expect.NotNull(door.GetComponent<SpriteRenderer>()).Sprite).Name);
            AnimationClip clip = Expect.NotNull(world.Resources.Load<AnimationClip>("Anim/DoorOpen"));
            Assert.Equal("DoorOpen", clip.Name);
            Assert.Equal("Creak", Assert.IsType<AudioClip>(clip.events[0].objectParameter).Name);
            Assert.Equal("DoorOpen", Expect.NotNull(cupboard.GetComponent<Animator>()).GetCurrentState().ClipName);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Write(string folder, string path, string text)
    {
        string file = Path.Combine(folder, path.Replace('/', Path.DirectorySeparatorChar));
        Directory.CreateDirectory(Expect.NotNull(Path.GetDirectoryName(file)));
        File.WriteAllText(file, text);
    }

    [Theory]
    [InlineData(AnimatorCullingMode.CullWhenOffscreen, true, 0f)]
    [InlineData(AnimatorCullingMode.AlwaysAnimate, true, 1.5f)]
    [InlineData(AnimatorCullingMode.CullWhenOffscreen, false, 1.5f)]
    public void An_animator_culled_offscreen_keeps_time_and_events_but_writes_its_pose_only_once_in_view(AnimatorCullingMode mode, bool withCamera, float xWhileOffscreen)
    {
        using World world = NewWorld();
        (SceneNode kid, SceneNode arm, Sounds sounds, Animator animator) = WavingKidOutOfView(world, mode, withCamera, armX: 0f);

        world.Step(3);
        Assert.Equal(xWhileOffscreen, arm.LocalPosition.X);
        Assert.Equal(["creak"], sounds.Played);
        Assert.Equal(0.375f, animator.GetCurrentState().NormalizedTime);

        // Back in view, the pose of the moment is written at once, not the one it stopped at.
        kid.Position = new Vector3(0f, -5.5f, 0f);
        world.Step();
        Assert.Equal(2f, arm.LocalPosition.X);
    }

    [Fact]
    public void An_animator_culled_completely_stands_still_offscreen_and_goes_on_from_there_once_in_view()
    {
        using World world = NewWorld();
        (SceneNode kid, SceneNode arm, Sounds sounds, Animator animator) = WavingKidOutOfView(world, AnimatorCullingMode.CullCompletely, withCamera: true, armX: 9f);

        world.Step(3);
        Assert.Equal(9f, arm.LocalPosition.X);
        Assert.Empty(sounds.Played);
        Assert.Equal(0f, animator.GetCurrentState().NormalizedTime);

        kid.Position = new Vector3(0f, -5.5f, 0f);
        world.Step(3);
        Assert.Equal(["creak"], sounds.Played);
        Assert.Equal(0.375f, animator.GetCurrentState().NormalizedTime);
        Assert.Equal(1.5f, arm.LocalPosition.X);
    }

    /// <summary>A kid below the view whose arm a two-second wave moves from x 0 to 4, with a creak at half a second.</summary>
    private static (SceneNode Kid, SceneNode Arm, Sounds Sounds, Animator Animator) WavingKidOutOfView(World world, AnimatorCullingMode mode, bool withCamera, float armX)
    {
        if (withCamera)
        {
            SceneNode eye = world.CreateNode("Camera");
            eye.Tag = Camera.MainCameraTag;
            eye.AddComponent<Camera>().OrthographicSize = 5f;
        }

        var wave = new AnimationClip { Name = "Wave", length = 2f };
        wave.AddCurve("Arm", ClipProperty.PositionX).Key(0f, 0f).Key(2f, 4f);
        wave.events.Add(new AnimationEvent { time = 0.5f, function = "Creak", objectParameter = new AudioClip(world, "creak", 0.5f) });
        var controller = new AnimatorController { Name = "Kid" };
        controller.AddLayer("Base").AddState("Wave", wave);
        SceneNode kid = world.CreateNode("Kid");
        kid.Position = new Vector3(0f, -20f, 0f);
        SceneNode arm = world.CreateNode("Arm", kid);
        arm.LocalPosition = new Vector3(armX, 0f, 0f);
        arm.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(2, 2, "arm"), new Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f), 1f, "arm");
        Sounds sounds = kid.AddComponent<Sounds>();
        Animator animator = Animate(kid, controller);
        animator.CullingMode = mode;
        return (kid, arm, sounds, animator);
    }

    private sealed class Sounds : Component
    {
        public List<string> Played { get; } = [];

        private void Creak(AudioClip clip) => Played.Add(clip.Name);
    }

    private sealed class Glow : Component
    {
#pragma warning disable CA1051 // a serialized field, driven by name
        public float brightness = -1f;
#pragma warning restore CA1051

        public float Warmth { get; set; }
    }
}
