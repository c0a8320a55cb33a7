/*
 * Drives musical furniture in a simulated room and checks what a player would see and hear:
 * animator state, note particles, drawing order and started clips. A test creates a World, then a
 * FurnitureScene on it, then adds furniture whose configure callback sets fields and child nodes.
 * Small builders make the parts that recur: controllers, records, radio stations and the music
 * box. Hand-overs and taps are direct calls with results checked at once, while the music box
 * changes station only after world.Step has run through its delay.
 */
using System.Numerics;
using Core;
using Core.Entities;
using Lorvik.Grindlewick;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Grindlewick;

/// <summary>The gramophone with its record shelf and records, the radio and the music box.</summary>
public sealed class MusicTests
{
    /// <summary>
    /// Makes a controller with one layer whose default is the first name given, so the order of the
    /// arguments matters: the gramophones start still, while the music box starts playing. At least
    /// one name is needed, because states[0] throws on an empty array.
    /// </summary>
    private static AnimatorController Controller(params string[] states)
    {
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        foreach (string state in states)
        {
            layer.AddState(state, 1f);
        }

        layer.defaultState = states[0];
        return controller;
    }

    /// <summary>
    /// The sprite renderer is attached in configure so that the record has one to expose as
    /// cd_sprite, whose sorting order the gramophone test reads.
    /// </summary>
    private static IOGramophoneCD Record(FurnitureScene scene, string name, float x) =>
        scene.Add<IOGramophoneCD>(name, new Vector3(x, -2f, -45f), new Vector2(0.6f, 0.6f), configure: r => r.Node.AddComponent<SpriteRenderer>());

    [Fact]
    public void The_gramophone_plays_the_one_record_it_takes_and_stops_when_it_is_taken_away()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOGramophone gramophone = scene.Add<IOGramophone>("Gramophone", new Vector3(0f, 1f, 20f), new Vector2(2f, 2f), configure: g =>
        {
            g.isInstrument = true;
            g.holdPoint = new Vector3(0f, 0.4f, -0.1f);
            g.particles = g.Node.Child("Notes");
            g.Node.AddComponent<Animator>().Controller = Controller(RecordPlace.StillState, RecordPlace.PlayingState);
        });
        IOGramophoneCD first = Record(scene, "Blue Record", 3f);
        IOGramophoneCD second = Record(scene, "Red Record", 4f);
        IOSimple ball = scene.Cup("Ball", new Vector3(5f, -2f, -45f), new Vector2(0.4f, 0.4f));
        // Nothing is playing yet, so the notes must already be inactive, although the setup above
        // does not hide them.
        Assert.False(Expect.NotNull(gramophone.particles).ActiveSelf);
        Assert.True(gramophone.isStatic);
        Assert.True(first.onReleaseFilter.IsMatch(ID.CD_HOLDER));

        // The ball is offered while the place is still free, so its refusal is about what it is.
        // The second record is refused because the first is in place; the same record is accepted
        // at the end, once the place is empty.
        Assert.False(gramophone.OnHandleInteractee(ball));
        Assert.True(gramophone.OnHandleInteractee(first));
        Assert.False(gramophone.OnHandleInteractee(second));
        scene.Settle(first);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.4f, -0.1f), first.LocalPosition) < 1e-4f);
        Assert.True(Expect.NotNull(gramophone.anim).IsInState(RecordPlace.PlayingState));
        Assert.Equal(RecordPlace.PlayingSortingOrder, Expect.NotNull(first.cd_sprite).SortingOrder);
        Assert.True(gramophone.particles.ActiveSelf);

        // Clearing the parent is all it takes to remove the record. The animation, drawing order,
        // notes and cd field must follow from that one call, without a step of the world.
        first.SetParent(null, null);
        Assert.True(gramophone.anim.IsInState(RecordPlace.StillState));
        Assert.Equal(0, first.cd_sprite.SortingOrder);
        Assert.False(gramophone.particles.ActiveSelf);
        Assert.Null(gramophone.cd);
        Assert.True(gramophone.OnHandleInteractee(second));
    }

    [Fact]
    public void A_record_takes_its_tap_and_rattles_when_picked_up_and_its_shelf_plays_with_the_gramophones_animation()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("disk");
        IOGramophone gramophone = scene.Add<IOGramophone>("Gramophone", new Vector3(0f, 1f, 20f), new Vector2(2f, 2f), configure: g =>
            g.Node.AddComponent<Animator>().Controller = Controller(RecordPlace.StillState, RecordPlace.PlayingState));
        // The shelf has particles of its own but is given no animator; it reaches one through its
        // link to the gramophone. That is why the playing state is looked for on the gramophone,
        // which is itself handed no record here.
        IOCDHolder shelf = scene.Add<IOCDHolder>("Record Shelf", new Vector3(3f, 1f, 20f), new Vector2(1f, 1f), configure: s =>
        {
            s.gramaphone = gramophone;
            s.isInstrument = true;
            s.particles = s.Node.Child("Sparkles");
        });
        IOGramophoneCD record = Record(scene, "Record", 3f);

        Assert.True(record.OnTap(Vector2.Zero, 0));
        record.PlayPickSound();
        // The list covers both calls above, so a tap and a pick-up together start the clip once.
        Assert.Equal(["disk"], scene.Audio.StartedClips());
        Assert.True(shelf.OnHandleInteractee(record));
        Assert.True(Expect.NotNull(gramophone.anim).IsInState(RecordPlace.PlayingState));
        Assert.True(shelf.IsOccupied());
        Assert.Null(shelf.OnPointerDown(Vector2.Zero, 0));
    }

    [Fact]
    public void A_radio_of_three_stations_has_four_states_the_last_silent_and_without_notes_until_the_next_tap()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("jazz", "news", "waltz");
        IORadio_Grindlewick radio = scene.Add<IORadio_Grindlewick>("Radio", new Vector3(0f, 1f, 20f), new Vector2(1f, 1f), configure: r =>
        {
            r.data = [Station("jazz"), Station("news"), Station("waltz")];
            r.particleSystem = r.Node.Child("Notes");
        });
        // With three stations totalStates is 3, but currentState runs from 0 to 3: the values 0 to
        // 2 match entries of data, and 3 is the silent state.
        Assert.Equal(3, radio.totalStates);
        Assert.Null(radio.OnPointerDown(Vector2.Zero, 0));
        Assert.Null(radio.OnPointerDrag(Vector2.Zero, 0));

        // The taps go from 0 to 1 (news), 1 to 2 (waltz) and 2 to 3 (silence). The jazz station
        // belongs to state 0, where the radio begins, so it is not among the started clips.
        for (int tap = 1; tap <= 3; tap++)
        {
            radio.OnTap(Vector2.Zero, 0);
        }

        Assert.Equal(3, radio.currentState);
        Assert.False(Expect.NotNull(radio.particleSystem).ActiveSelf);
        Assert.Equal(["news", "waltz"], scene.Audio.StartedClips());
        // A tap in the silent state wraps round to 0 and brings the notes back.
        radio.OnTap(Vector2.Zero, 0);
        Assert.Equal(0, radio.currentState);
        Assert.True(radio.particleSystem.ActiveSelf);
    }

    private static IORadio_Grindlewick.GrindlewickRadioAudio Station(string sound) => new() { soundName = sound };

    /// <summary>
    /// Takes the numbers of sprites and clips separately, so that a test can make the two lists
    /// uneven or empty. Each name carries its index, as in "station 3" or "tune 2", which lets an
    /// assert tell which entry was chosen. PlayingState is passed first and is therefore the
    /// animator's default.
    /// </summary>
    private static MusicSystem MusicBox(FurnitureScene scene, int stations, int tunes, int start)
    {
        return scene.Add<MusicSystem>("Music Box", new Vector3(0f, 1f, 20f), new Vector2(1f, 1f), configure: m =>
        {
            m.isStatic = true;
            m.index = start;
            m.sp = [.. Enumerable.Range(0, stations).Select(i => new Sprite(new Texture(2, 2), new PlayIsles.Engine.Maths.Rect(0f, 0f, 2f, 2f), new Vector2(0.5f, 0.5f), name: "station " + i))];
            m.audios = [.. Enumerable.Range(0, tunes).Select(i => new AudioClip("tune " + i, 5f))];
            m.body = m.Node.Child("Body");
            m.body.AddComponent<SpriteRenderer>();
            m.music = m.Node.Child("Music");
            m.music.AddComponent<AudioSource>();
            m.particals = m.Node.Child("Notes");
            m.Node.AddComponent<Animator>().Controller = Controller(MusicSystem.PlayingState, MusicSystem.IdleState);
        });
    }

    [Fact]
    public void The_music_box_locked_by_a_tap_plays_the_next_station_after_its_delay_and_station_three_is_silent()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        MusicSystem box = MusicBox(scene, stations: 4, tunes: 4, start: 2);
        AudioSource player = Expect.NotNull(Expect.NotNull(box.music).GetComponent<AudioSource>());
        Assert.Equal(2f, box.delay);
        Assert.Equal("tune 2", Expect.NotNull(player.Clip).Name);

        Assert.True(box.OnTap(Vector2.Zero, 0));
        Assert.False(box.TouchCollider.Enabled);
        // The delay of 2 seconds is bracketed in steps: after 119 the station is unchanged and
        // after 121 it has changed, which fits 60 steps a second. The disabled collider locks the
        // box in the meantime.
        world.Step(119);
        Assert.Equal(2, box.index);
        world.Step(2);
        Assert.True(box.TouchCollider.Enabled);
        Assert.Equal(3, box.index);
        // The list does hold a tune 3, so the silence comes from muting the player and not from a
        // missing clip.
        Assert.True(player.Mute);
        Assert.True(Expect.NotNull(box.animator).IsInState(MusicSystem.IdleState));
        Assert.False(Expect.NotNull(box.particals).ActiveSelf);
        SpriteRenderer body = Expect.NotNull(Expect.NotNull(box.body).GetComponent<SpriteRenderer>());
        Assert.Equal("station 3", Expect.NotNull(body.Sprite).Name);

        // With four stations the move on from 3 wraps to 0, and 121 steps again cover the whole
        // delay.
        box.OnTap(Vector2.Zero, 0);
        world.Step(121);
        Assert.Equal(0, box.index);
        Assert.False(player.Mute);
        Assert.True(box.particals.ActiveSelf);
        Assert.True(box.animator.IsInState(MusicSystem.PlayingState));
    }

    /// <summary>
    /// The case (0, 0) leaves nothing to index, and (4, 2) leaves stations 2 and 3 without a tune
    /// at their own index. In both the box must log a message during setup and still survive being
    /// tapped.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 2)]
    public void A_music_box_with_empty_or_uneven_lists_says_so_and_plays_what_it_has(int stations, int tunes)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        MusicSystem box = MusicBox(scene, stations, tunes, start: 0);
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("Music box", StringComparison.Ordinal));

        // Five taps run past the end of four stations, so wrapping is covered too. The 121 steps
        // let the delay of one tap run out before the next.
        for (int tap = 0; tap < 5; tap++)
        {
            box.OnTap(Vector2.Zero, 0);
            world.Step(121);
        }

        // Without stations the upper limit would be -1, so Math.Max makes the allowed range 0 to
        // 0.
        Assert.InRange(box.index, 0, Math.Max(0, stations - 1));
        Assert.True(box.TouchCollider.Enabled);
    }
}
