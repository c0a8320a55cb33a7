/*
 * Checks how the bed and the character spawner take, hold and give back characters. The tests
 * place furniture and characters in a FurnitureScene, then call the holder's own entry points,
 * OnHandleInteractee or SetCharacter, instead of dropping with a finger. A character is drawn to
 * its place over several frames, so the world is stepped or the scene settled before its final
 * place is checked. Clearing a character's parent takes it off the holder, which must then drop
 * its own reference. One further test covers which GUID a bed reports.
 */
using Character.Creator;
using System.Numerics;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

public class BedAndSpawnerTests
{
    private static CharacterBehaviour Kid(FurnitureScene scene, string name, Vector3 position) =>
        scene.Add<CharacterBehaviour>(name, position, new Vector2(0.6f, 1.2f));

    /// <summary>
    /// The bed subtracts the character's own sleep offset from its sleep point. Facing right gives
    /// x 0.5 - 0.4 = 0.1; facing left mirrors the x offset, so 0.5 + 0.4 = 0.9. The y offset is not
    /// mirrored: 0.3 - 0.2 = 0.1 both ways.
    /// </summary>
    [Theory]
    [InlineData(true, 0.1f)]
    [InlineData(false, 0.9f)]
    public void A_bed_lays_one_character_at_its_sleep_point_mirroring_the_offset_when_facing_left_under_its_sheet(bool rightOriented, float expectedX)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IEBed bed = scene.Add<IEBed>("Bed", new Vector3(0f, -2f, 20f), new Vector2(3f, 1f), configure: b =>
        {
            // The test never assigns bedSheet: the bed finds its sheet by this node name.
            world.Node(IEBed.BedSheetName, b.Node).LocalPosition = new Vector3(0.2f, 0.1f, 0.3f);
            (b.rightOriented, b.sleepPoint) = (rightOriented, new Vector3(0.5f, 0.3f, -0.2f));
        });
        CharacterBehaviour kid = Kid(scene, "Kid", new Vector3(0f, -1.5f, -45f));
        kid.Node.With<SleepPoint>(s => s.sleepPoint = new Vector2(0.4f, 0.2f));
        CharacterBehaviour other = Kid(scene, "Other", new Vector3(0.5f, -1.5f, -45f));
        IOSimple cup = scene.Cup("Cup", new Vector3(1f, -1.5f, -45f));

        // The cup is tried while the bed is still empty, so its kind is the reason it is refused.
        // The second character is refused because the first one is lying there.
        Assert.False(bed.OnHandleInteractee(cup));
        Assert.True(bed.OnHandleInteractee(kid));
        Assert.False(bed.OnHandleInteractee(other));
        scene.Settle(kid);

        Assert.Same(kid, bed.currentCharacter);
        Assert.Equal(new Vector3(expectedX, 0.1f, -0.2f), Round(kid.LocalPosition));
        // Only the depth of the sheet changes, from 0.3 to -0.22, which is 0.02 in front of the
        // character at -0.2.
        Assert.Equal(new Vector3(0.2f, 0.1f, -0.22f), Round(Expect.NotNull(bed.bedSheet).LocalPosition));

        kid.SetParent(null, null);
        Assert.Null(bed.currentCharacter);
        Assert.True(bed.OnHandleInteractee(other));
    }

    /// <summary>
    /// The first two beds share one wrapper, so a GUID of its own is all that sets the second
    /// apart: it stops the wrapper's from being used. Without a wrapper the answer is an empty
    /// string, not null.
    /// </summary>
    [Fact]
    public void A_bed_is_named_by_the_wrapper_it_came_with_and_by_nothing_else()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOWrapper bedroom = scene.Author<IOWrapper>("Bedroom", Vector3.Zero, Vector2.One);
        bedroom.SetGUID("bedroom-guid");
        IEBed wrapped = scene.Author<IEBed>("Wrapped", Vector3.Zero, Vector2.One, bedroom.Node);
        IEBed own = scene.Author<IEBed>("Own", Vector3.Zero, Vector2.One, bedroom.Node);
        own.SetGUID("own-guid");
        IEBed alone = scene.Author<IEBed>("Alone", Vector3.Zero, Vector2.One);

        Assert.Equal("bedroom-guid", wrapped.GetPrefabGuidForStaticObject());
        Assert.Equal(string.Empty, own.GetPrefabGuidForStaticObject());
        Assert.Equal(string.Empty, alone.GetPrefabGuidForStaticObject());
    }

    /// <summary>
    /// From (-12, -2, -45) to the stand point in the world, (0, -1, 19.5), is about 65.6 units, or
    /// 14 frames at five units each. Three steps leave the character on its way, and 20 more are
    /// enough for it to arrive.
    /// </summary>
    [Fact]
    public void The_spawner_draws_a_dropped_character_onto_its_stand_five_units_a_frame_then_switches_the_creator_on()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        CreatorSwitch machine = Machine(scene);
        IECharacterSpawner pedestal = scene.Add<IECharacterSpawner>("Pedestal", new Vector3(0f, -2f, 20f), new Vector2(2f, 1f), configure: s =>
        {
            // The stand point is relative to the pedestal, so it is compared with the character's
            // LocalPosition.
            s.characterStandPoint = new Vector3(0f, 1f, -0.5f);
            s.creatorSwitch = machine;
        });
        CharacterBehaviour kid = Kid(scene, "Kid", new Vector3(-12f, -2f, -45f));
        CharacterBehaviour other = Kid(scene, "Other", new Vector3(1f, -2f, -45f));

        Assert.False(pedestal.OnHandleInteractee(scene.Cup("Cup", new Vector3(0f, -2f, -45f))));
        Assert.True(pedestal.OnHandleInteractee(kid));
        Assert.False(pedestal.OnHandleInteractee(other));
        var distances = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // The distance is taken before the step, so the list holds the values after zero, one
            // and two steps, and the last two differ by one full frame of travel.
            distances.Add(MathF.Round(Vector3.Distance(kid.LocalPosition, pedestal.characterStandPoint), 3));
            world.Step();
        }

        // Read now and asserted later, because the switch may start only on arrival and is running
        // by the end of the test.
        bool switchingOnTheWay = machine.IsSwitching;
        world.Step(20);

        Assert.False(switchingOnTheWay);
        Assert.Same(pedestal, kid.parent);
        Assert.Same(kid, pedestal.current);
        Assert.Equal(pedestal.characterStandPoint, kid.LocalPosition);
        Assert.True(machine.IsSwitching);
        Assert.True(distances[^2] - distances[^1] is > 4.99f and < 5.01f, string.Join(",", distances));
    }

    /// <summary>
    /// One step gets the draw under way; with 20 units to cover sideways alone it cannot be
    /// finished by then. Clearing the parent must empty current, and the creator must not switch on
    /// for a character that has gone.
    /// </summary>
    [Fact]
    public void A_character_taken_off_the_spawner_stops_the_draw_and_frees_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        CreatorSwitch machine = Machine(scene);
        IECharacterSpawner pedestal = scene.Add<IECharacterSpawner>("Pedestal", new Vector3(0f, -2f, 20f), new Vector2(2f, 1f), configure: s => s.creatorSwitch = machine);
        CharacterBehaviour kid = Kid(scene, "Kid", new Vector3(-20f, -2f, -45f));

        pedestal.OnHandleInteractee(kid);
        world.Step();
        kid.SetParent(null, null);
        world.Step(10);

        Assert.Null(pedestal.current);
        Assert.False(machine.IsSwitching);
        Assert.NotEqual(Vector3.Zero, kid.LocalPosition);
    }

    [Fact]
    public void The_creator_hands_a_character_back_to_the_spawner_which_steps_the_present_one_off_beside_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IECharacterSpawner pedestal = scene.Add<IECharacterSpawner>("Pedestal", new Vector3(0f, -2f, 20f), new Vector2(2f, 1f), configure: s =>
        {
            s.characterStandPoint = new Vector3(0f, 1f, -0.5f);
            // With a single entry the random choice has one possible result: (0, -2, 20) + (3, 0,
            // -1) = (3, -2, 19).
            s.randomSpawnPoint = [new Vector3(3f, 0f, -1f)];
            world.Node("Sparkles", s.Node).With<ParticleEmitter>(p => s.particleEffect = p);
        });
        CharacterBehaviour first = Kid(scene, "First", new Vector3(-4f, -2f, -45f));
        CharacterBehaviour edited = Kid(scene, "Edited", new Vector3(4f, -2f, -45f));
        // A shrunken character shows that the spawner restores full scale; at scale one the check
        // would prove nothing.
        edited.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        pedestal.SetCharacter(first);

        pedestal.SetCharacter(edited);
        world.Step(20);

        Assert.Null(first.parent);
        Assert.Equal(new Vector3(3f, -2f, 19f), first.Position);
        Assert.Same(edited, pedestal.current);
        Assert.Same(pedestal, edited.parent);
        Assert.Equal(pedestal.characterStandPoint, edited.LocalPosition);
        Assert.Equal(Vector3.One, edited.LocalScale);
        Assert.True(Expect.NotNull(pedestal.particleEffect).IsPlaying);

        // Null sends the present character off and puts no other in its place.
        pedestal.SetCharacter(null);
        Assert.Null(pedestal.current);
        // Without spawn points there is no offset, so the character lands on the pedestal's own
        // position. No frame is stepped here: the call itself places it.
        pedestal.randomSpawnPoint = [];
        pedestal.SetCharacter(first);
        pedestal.SetCharacter(null);
        Assert.Equal(pedestal.Node.Position, first.Position);
    }

    /// <summary>
    /// Needed for exact comparison: 0.5f - 0.4f, for example, is not quite 0.1f.
    /// </summary>
    private static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 4), MathF.Round(v.Y, 4), MathF.Round(v.Z, 4));

    // The creator machine with only its fade: a switch it starts runs while the fade does.
    private static CreatorSwitch Machine(FurnitureScene scene) =>
        scene.Add<CreatorSwitch>("Creator machine", new Vector3(8f, -2f, 20f), Vector2.One, configure: m =>
            m.transitionManager = scene.World.Node("Fade").AddComponent<Lorvik.UI.TransitionManager>());
}
