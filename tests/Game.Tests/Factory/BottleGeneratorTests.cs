/*
 * Checks the machine that makes bottles from templates: its delay, its refusal to make a second
 * bottle while one stands at the spout, and its recovery after being hidden or loaded from a
 * record. Machine and Template build the pieces, with the templates under an inactive node so that
 * they take no part in the scene themselves. A test taps, steps the world past the one-second
 * delay and counts the bottles with Made. The last test is about food landing on a conveyor belt.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Factory;

public sealed class BottleGeneratorTests
{
    [Fact]
    public void Taps_make_one_bottle_at_the_spout_after_the_delay_and_the_next_waits_until_it_is_taken_the_templates_in_turn()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode shelf = world.Node("Templates").Inactive();
        BottleGenerator machine = Machine(scene, [Template(scene, shelf, "Red"), Template(scene, shelf, "Blue")]);

        Assert.True(machine.OnTap(Vector2.Zero, 0));
        // The collider is off while a bottle is being made and on again once it stands there.
        Assert.False(machine.TouchCollider.Enabled);
        world.Step(30);
        // A tap halfway through is answered but neither adds a bottle nor starts the wait again.
        // The bottle is there after 30 + 35 = 65 steps, while a restarted delay would last until
        // about step 90.
        Assert.True(machine.OnTap(Vector2.Zero, 0));
        world.Step(35);

        IOSimple first = Assert.Single(Made(machine));
        Assert.True(machine.TouchCollider.Enabled);
        Assert.Equal("bottle", first.Name);
        // The copy is renamed to "bottle", so its category is what tells which template it came
        // from.
        Assert.Equal("Red", first.Category);
        Assert.Same(machine, first.parent);
        Assert.Same(scene.System, first.iSystem);
        // The label holder inside the bottle must be given the scene's system too, not just the
        // bottle itself.
        Assert.Same(scene.System, Expect.NotNull(first.GetComponentInChildren<IEShelf>(includeInactive: true)).iSystem);
        Assert.Equal(machine.Node.Position + new Vector3(-0.3f, 1.3f, 0f), first.Position);

        // The first bottle still stands at the spout, so this tap is accepted but makes nothing,
        // even after a full delay.
        Assert.True(machine.OnTap(Vector2.Zero, 0));
        world.Step(70);
        Assert.Single(Made(machine));
        scene.Drop(first, new Vector2(3f, -2f));
        machine.OnTap(Vector2.Zero, 0);
        world.Step(70);
        // The refused tap did not use up a turn, or Red would come here. The first bottle no
        // longer counts, since dropping it elsewhere took it from under the machine.
        Assert.Equal("Blue", Assert.Single(Made(machine)).Category);
    }

    [Fact]
    public void A_machine_without_templates_says_so_once_and_stays_tappable()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        BottleGenerator machine = Machine(scene, []);

        // Two full rounds show that the warning is not repeated and that the collider comes back
        // on although no bottle was made.
        for (int i = 0; i < 2; i++)
        {
            machine.OnTap(Vector2.Zero, 0);
            world.Step(65);
        }

        Assert.True(machine.TouchCollider.Enabled);
        Assert.Empty(Made(machine));
        Assert.Single(world.Log.Lines, e => e.Message.Contains("no bottle templates", StringComparison.Ordinal));
    }

    [Fact]
    public void A_machine_hidden_while_it_makes_a_bottle_answers_taps_again()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        BottleGenerator machine = Machine(scene, [Template(scene, world.Node("Templates").Inactive(), "Red")]);

        machine.OnTap(Vector2.Zero, 0);
        // Hidden before any step has run, so the making is cut off at its start. If the machine
        // still counted itself busy or kept its collider off, it would no longer answer taps
        // properly.
        machine.Node.SetActive(false);
        world.Step();
        machine.Node.SetActive(true);
        machine.OnTap(Vector2.Zero, 0);
        world.Step(65);

        Assert.True(machine.TouchCollider.Enabled);
        Assert.Single(Made(machine));
    }

    /// <summary>
    /// Three ways to have no bottle: no children entry, an empty list, and a child whose template
    /// cannot be found. The state is written as text and must still be read as 1.
    /// </summary>
    [Theory]
    [InlineData("""{"name":"Machine","state":"1"}""")]
    [InlineData("""{"name":"Machine","state":"1","children":[]}""")]
    [InlineData("""{"name":"Machine","state":"1","children":[{"name":"bottle","guid":"no-such-template","pos":[0,0,0]}]}""")]
    public void A_record_with_no_bottle_it_can_rebuild_keeps_its_state_and_leaves_the_machine_free(string json)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        BottleGenerator machine = Machine(scene, [Template(scene, world.Node("Templates").Inactive(), "Red")]);

        machine.FromJSON(JsonNode.Parse(json));

        Assert.Equal(1, machine.currentState);
        Assert.Empty(Made(machine));
        // A failed rebuild must not leave the spout marked as taken, so the next tap makes a
        // bottle as usual.
        machine.OnTap(Vector2.Zero, 0);
        world.Step(65);
        Assert.Single(Made(machine));
    }

    [Fact]
    public void Food_let_go_over_a_belt_rides_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        IOConveyorBelt belt = ConveyorBeltTests.Belt(scene, isOn: false);
        IOFood food = scene.Add<IOFood>("Cheese", new Vector3(0f, 0f, -45f), new Vector2(0.5f, 0.4f));

        // The drop point lies just under the belt's top line of -0.5 and within its width. The
        // belt is switched off, so the food stays where it lands.
        scene.Drop(food, new Vector2(0.5f, -0.6f));

        Assert.Equal(ID.FOOD, food.id);
        Assert.Same(belt, food.parent);
    }

    /// <summary>A machine 1 wide at (0, -1, 20) taking one second to make a bottle.</summary>
    private static BottleGenerator Machine(FurnitureScene scene, SceneNode[] templates) =>
        scene.Add<BottleGenerator>("Machine", new Vector3(0f, -1f, 20f), new Vector2(1f, 1.5f), configure: m =>
        {
            // One second is 60 steps, which is why the tests wait 65 or 70 before they look for a
            // bottle.
            m.delay = 1f;
            m.bottles = templates;
        });

    /// <summary>A bottle template with a little shelf of its own (a label holder), which must take part in the scene too.</summary>
    private static SceneNode Template(FurnitureScene scene, SceneNode shelf, string colour)
    {
        SceneNode bottle = scene.Author<IOSimple>(colour, Vector3.Zero, new Vector2(0.3f, 0.8f), shelf, b => b.Category = colour).Node;
        scene.Author<IEShelf>("Label Holder", new Vector3(0f, 0.2f, 0f), new Vector2(0.2f, 0.1f), bottle);
        return bottle;
    }

    /// <summary>
    /// The search starts at the machine's own node, so the machine itself is filtered out. Bottles
    /// that have been taken away have another parent and are not found.
    /// </summary>
    private static List<IOSimple> Made(BottleGenerator machine) =>
        machine.GetComponentsInChildren<IOSimple>(includeInactive: true).Where(o => !ReferenceEquals(o, machine)).ToList();
}
