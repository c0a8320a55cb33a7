using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Json;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.SimpleObjects;

public sealed class TappableTests : IDisposable
{
    private static readonly Vector2 DoorPoint = new(-3f, 0f);

    private readonly PropsData data = new([.. PropsData.DefaultSounds, "creak", "click", "hum", "bell"]);

    public void Dispose() => data.Dispose();

    [Fact]
    public void A_door_with_two_state_nodes_alternates_them_on_each_tap_and_saves_the_state_as_text()
    {
        using World world = data.CreateWorld();
        IOSimpleTap door = null!;
        PropsScene scene = PropsScene.Create(world, s => door = s.AddSwitch("Door", new Vector3(-3f, 0f, 0f), "Closed", "Open"));
        scene.Load();
        var seen = new List<string>();
        Record();

        for (int tap = 0; tap < 3; tap++)
        {
            scene.Tap(DoorPoint);
            Record();
        }

        Assert.Equal(2, door.totalStates);
        Assert.Equal(["Closed 0", "Open 1", "Closed 0", "Open 1"], seen);
        Assert.Equal("{\"name\":\"Door\",\"state\":\"1\"}", JsonHelper.ToCompactString(door.ToJSON(null)));

        void Record()
        {
            string shown = string.Join("+", door.States.Where(n => n.ActiveSelf).Select(n => n.Name));
            seen.Add(shown + " " + JsonHelper.ReadString((door.ToJSON(null) as JsonObject)?["state"]));
        }
    }

    [Fact]
    public void A_tap_on_an_object_lying_on_it_is_not_its_tap()
    {
        using World world = data.CreateWorld();
        IOSimpleTap door = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            door = s.AddSwitch("Door", new Vector3(-3f, 0f, 0f), "Closed", "Open");
            IOSimple book = s.Add<IOSimple>("Book", new Vector3(-3.5f, 0.5f, -1f), new Vector2(0.6f, 0.6f), b => b.isStatic = true);
            door.children.Add(book);
        });
        scene.Load();

        scene.Tap(new Vector2(-3.5f, 0.5f));
        int afterTapOnTheBook = door.CurrentState;
        scene.Tap(new Vector2(-2.5f, -0.5f));

        Assert.Equal(0, afterTapOnTheBook);
        Assert.Equal(1, door.CurrentState);
    }

    [Theory]
    [InlineData("\"3\"", 1)]
    [InlineData("3", 1)]
    [InlineData("\"0\"", 0)]
    [InlineData("\"2.9\"", 0)]
    [InlineData("\"-1\"", 0)]
    [InlineData("-7", 0)]
    [InlineData("\"open\"", 0)]
    [InlineData("null", 0)]
    [InlineData("true", 0)]
    [InlineData("1e12", 0)]
    [InlineData(null, 1)]
    public void A_saved_state_is_applied_wrapped_and_a_negative_or_unreadable_one_gives_the_first_state(string? saved, int expected)
    {
        using World world = data.CreateWorld();
        IOSimpleTap door = null!;
        PropsScene scene = PropsScene.Create(world, s => door = s.AddSwitch("Door", new Vector3(-3f, 0f, 0f), "Closed", "Open"));
        scene.Load();
        scene.Tap(DoorPoint);
        string record = saved is null ? "{\"name\":\"Door\"}" : "{\"name\":\"Door\",\"state\":" + saved + "}";

        door.FromJSON(JsonNode.Parse(record));

        Assert.Equal(expected, door.CurrentState);
        Assert.Equal([expected == 0, expected == 1], door.States.Select(n => n.ActiveSelf));
    }

    [Theory]
    [InlineData(true, 0, "Closed")]
    [InlineData(true, 1, "Open")]
    [InlineData(false, 1, "Closed+Open")]
    public void The_authored_state_shows_until_the_first_tap_unless_the_object_applies_its_state_at_start(bool simulateTapOnStart, int authoredState, string shownAtStart)
    {
        using World world = data.CreateWorld();
        IOSimpleTap door = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            door = s.AddSwitch("Door", new Vector3(-3f, 0f, 0f), "Closed", "Open");
            door.simulateTapOnStart = simulateTapOnStart;
            door.currentState = authoredState;
        });
        scene.Load();
        string atStart = Shown(door);

        scene.Tap(DoorPoint);

        Assert.Equal(shownAtStart, atStart);
        Assert.Equal(authoredState == 0 ? "Open" : "Closed", Shown(door));
    }

    [Fact]
    public void The_positional_sound_is_switched_by_every_tap_whatever_the_state()
    {
        using World world = data.CreateWorld();
        IOSimpleTap door = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            door = s.AddSwitch("Door", new Vector3(-3f, 0f, 0f), "Closed", "Open");
            door.Node.Child("Hum").With(out AudioSource hum);
            hum.Enabled = false;
            door.audio3D = hum;
        });
        scene.Load();
        var switched = new List<bool>();

        for (int tap = 0; tap < 3; tap++)
        {
            scene.Tap(DoorPoint);
            switched.Add(Expect.NotNull(door.audio3D).Enabled);
        }

        Assert.Equal([true, false, true], switched);
        Assert.Equal(1, door.CurrentState);
    }

    [Theory]
    [InlineData(3, "anim0|Open|anim2|anim0|Open")]
    [InlineData(0, "anim0|Open|anim2|anim3|anim4")]
    public void Without_state_nodes_each_state_sets_its_trigger_or_plays_its_own_animation(int totalStates, string expected)
    {
        using World world = data.CreateWorld();
        IOSimpleTap machine = null!;
        Animator animator = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            machine = s.Add<IOSimpleTap>("Machine", new Vector3(-3f, 0f, 0f), new Vector2(2f, 2f), m =>
            {
                m.isStatic = true;
                m.totalStates = totalStates;
                m.tapTriggers = [string.Empty, "Open"];
            });
            animator = machine.Node.AddComponent<Animator>();
            animator.Controller = MachineController();
        });
        scene.Load();
        var seen = new List<string> { Observe() };

        for (int tap = 0; tap < 4; tap++)
        {
            scene.Tap(DoorPoint);
            seen.Add(Observe());
        }

        Assert.Equal(expected.Split('|'), seen);

        string Observe()
        {
            if (animator.GetTrigger("Open"))
            {
                animator.ResetTrigger("Open");
                return "Open";
            }

            return animator.GetCurrentState().Name;
        }
    }

    [Fact]
    public void Each_state_plays_its_sound_by_name_and_states_without_a_playable_one_are_silent()
    {
        using World world = data.CreateWorld();
        IOSimpleTap tap = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            tap = s.AddSwitch("Tap", new Vector3(-3f, 0f, 0f), "Off", "Dripping", "Running");
            tap.taptapSounds = [new AudioObject { Key = "creak" }, new AudioObject { Key = "gurgle" }];
        });
        scene.Load();
        world.Audio.Recording.Clear();

        for (int i = 0; i < 3; i++)
        {
            scene.Tap(DoorPoint);
        }

        Assert.Equal(["creak", null], tap.taptapSounds.Select(e => e.Key));
        Assert.True(Expect.NotNull(scene.System.Audio).Sounds.ContainsKey("creak"));
        Assert.Null(tap.audioS);
        Assert.Equal(["creak"], scene.StartedClips());
    }

    [Fact]
    public void A_looping_state_sound_gets_the_object_its_own_player_which_each_tap_stops_and_refills()
    {
        using World world = data.CreateWorld();
        IOSimpleTap fan = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            fan = s.AddSwitch("Fan", new Vector3(-3f, 0f, 0f), "Off", "Slow", "Fast");
            fan.taptapSounds = [new AudioObject { Key = "click" }, new AudioObject { Key = "hum", loop = true, volume = 0.4f }];
        });
        scene.Load();
        AudioSource own = Expect.NotNull(fan.audioS);
        RecordingAudioOutput recording = world.Audio.Recording;

        scene.Tap(DoorPoint);
        var slow = (own.Clip?.Name, own.Loop, own.Volume, recording.IsSounding("hum"));
        world.Step(120);
        bool stillHumming = recording.IsSounding("hum");
        scene.Tap(DoorPoint);
        bool humAfterFast = recording.IsSounding("hum");
        scene.Tap(DoorPoint);

        Assert.Same(fan.Node, own.Node);
        Assert.Equal(["click", "hum"], Expect.NotNull(fan.tapClips).Keys.Order());
        Assert.Equal(("hum", true, 0.4f, true), slow);
        Assert.True(stillHumming);
        Assert.False(humAfterFast);
        Assert.Equal("click", own.Clip?.Name);
        Assert.False(own.Loop);
        Assert.Equal(["hum", "click"], recording.StartedClips());
    }

    [Fact]
    public void A_tappable_object_makes_no_pick_up_or_landing_sound()
    {
        using World world = data.CreateWorld();
        IOSimpleTap radio = null!;
        PropsScene scene = PropsScene.Create(world, s => radio = s.Add<IOSimpleTap>("Radio", new Vector3(-3f, 0f, 0f), Vector2.One, r =>
        {
            r.pickSound = "bell";
            r.dropSound = "creak";
        }));
        scene.Load();
        world.Audio.Recording.Clear();

        world.Touch(0).AtWorld(DoorPoint).Release();
        radio.PlayGroundHitSound();

        Assert.Equal(string.Empty, radio.pickSound);
        Assert.Equal(string.Empty, radio.dropSound);
        Assert.Empty(scene.StartedClips());
    }

    [Fact]
    public void A_static_tappable_object_stays_put_under_a_finger_and_a_loose_one_is_carried_and_let_go()
    {
        using World world = data.CreateWorld();
        IOSimpleTap door = null!;
        IOSimpleTap radio = null!;
        PropsScene scene = PropsScene.Create(world, s =>
        {
            door = s.AddSwitch("Door", new Vector3(-3f, 0f, 0f), "Closed", "Open");
            radio = s.Add<IOSimpleTap>("Radio", new Vector3(3f, 0f, 0f), Vector2.One);
        });
        scene.Load();
        Vector3 doorAt = door.Position;

        world.Touch(1).AtWorld(new Vector2(3f, 0f)).MoveToWorld(new Vector2(1f, 1f), 10).Hold(30).Release();
        world.Step(20);
        Vector3 radioAt = radio.Position;
        world.Touch(0).AtWorld(DoorPoint).MoveToWorld(new Vector2(-1f, 2f), 10).Release();

        Assert.Null(door.OnPointerDown(DoorPoint, 2));
        Assert.Equal(doorAt, door.Position);
        Assert.Equal(0, door.CurrentState);
        Assert.Equal(1f, radioAt.X, 1);
        Assert.Equal(Expect.NotNull(scene.System.mainGround).GetZOrder(radio.Bottom), radioAt.Z, 4);
    }

    private static string Shown(IOSimpleTap tap) => string.Join("+", tap.States.Where(n => n.ActiveSelf).Select(n => n.Name));

    private static AnimatorController MachineController()
    {
        var controller = new AnimatorController();
        controller.AddParameter("Open", AnimatorParameterType.Trigger);
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("idle");
        for (int i = 0; i < 5; i++)
        {
            layer.AddState("anim" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        return controller;
    }
}
