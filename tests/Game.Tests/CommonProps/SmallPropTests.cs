/*
 * Tests small props that take or hand out objects: a smoke chamber, a space toilet, a ticket
 * machine and a pineapple. Objects are mostly offered by calling OnHandleInteractee and taken off
 * with SetParent(null, null), while the deep pile test uses a real finger. Timed results are
 * checked by stepping the world at sixty frames a second. The ticket machine tests share a builder
 * for the machine and a helper that collects its printed tickets.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core;
using Core.Entities;
using Core.Entities.Character_2;
using PlayIsles.Engine;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.CommonProps;

public class SmallPropTests
{
    [Fact]
    public void A_smoke_chamber_takes_objects_until_a_character_stands_in_it_lines_everything_up_and_smokes_while_anything_is_inside()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SceneNode smoke = world.Node("Smoke", scene.Root);
        SmokeChamber chamber = scene.Add<SmokeChamber>("Chamber", new Vector3(0f, -2f, 20f), new Vector2(2f, 2f), configure: c => c.smoke = smoke);
        CharacterBehaviour kid = scene.Add<CharacterBehaviour>("Kid", new Vector3(0f, 0f, -45f), new Vector2(0.6f, 1f));
        CharacterBehaviour other = scene.Add<CharacterBehaviour>("Other", new Vector3(0.5f, 0f, -45f), new Vector2(0.6f, 1f));
        IOSimple cup = scene.Cup("Cup", new Vector3(-0.5f, 0f, -45f), new Vector2(0.4f, 0.4f));
        Assert.False(smoke.ActiveSelf);

        // The order is the point: the cup goes in first, then the first character, and from then
        // on the chamber is full, so the second character is refused.
        Assert.True(chamber.OnHandleInteractee(cup));
        Assert.True(chamber.OnHandleInteractee(kid));
        Assert.False(chamber.OnHandleInteractee(other));
        scene.Settle(kid);
        scene.Settle(cup);
        Assert.True(smoke.ActiveSelf);
        // The kid was dropped at x 0 and the cup at -0.5, yet both must end at the chamber's own
        // xPos.
        Assert.Equal(chamber.xPos, kid.LocalPosition.X, 4);
        Assert.Equal(chamber.xPos, cup.LocalPosition.X, 4);
        Assert.InRange(cup.LocalPosition.Z, -0.01f, 0.1f);

        cup.SetParent(null, null);
        // Read between the two removals, because it has to show that the smoke goes on with only
        // the kid left inside.
        bool smokingWithKidInside = smoke.ActiveSelf;
        kid.SetParent(null, null);

        Assert.True(smokingWithKidInside);
        Assert.False(smoke.ActiveSelf);
        Assert.False(chamber.IsCharacterPresent());
    }

    [Fact]
    public void The_space_toilet_takes_everyone_and_flushes_each_time_anything_is_taken_off()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        var controller = new AnimatorController();
        AnimatorLayer layer = controller.AddLayer("Base");
        layer.AddState("idle");
        layer.AddState(SpaceToilet.FlushState);
        // Idle is the default state, so finding the animator in the flush state later can only
        // come from the duck being taken off.
        layer.defaultState = "idle";
        SpaceToilet toilet = scene.Add<SpaceToilet>("Toilet", new Vector3(0f, -2f, 20f), new Vector2(1f, 2f), configure: t =>
            t._animator = t.Node.With<Animator>(a => a.Controller = controller).GetComponent<Animator>());
        IOSimple duck = scene.Cup("Duck", new Vector3(0f, -1f, -45f), new Vector2(0.4f, 0.4f));
        IOSimple boat = scene.Cup("Boat", new Vector3(0.2f, -1f, -45f), new Vector2(0.4f, 0.4f));

        Assert.True(toilet.OnHandleInteractee(duck));
        Assert.True(toilet.OnHandleInteractee(boat));
        world.Step();
        duck.SetParent(null, null);
        world.Step();

        Assert.True(Expect.NotNull(toilet._animator).IsInState(SpaceToilet.FlushState));
        // Flushing must not throw out what is still seated.
        Assert.Same(toilet, boat.parent);
    }

    /// <summary>
    /// Sixty things sat on the space toilet stand on one spot, more than one look under a thing finds at
    /// first; one more carried there by a finger and let go into the pile sits on the toilet too: the pile
    /// around it does not hide the toilet from it.
    /// </summary>
    [Fact]
    public void A_thing_let_go_into_a_deep_pile_on_the_space_toilet_sits_on_it_too()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        SpaceToilet toilet = scene.Add<SpaceToilet>("Toilet", new Vector3(0f, -2f, 20f), new Vector2(1f, 2f), configure: t => t.restPoint = new Vector3(0f, 0.85f, -0.05f));
        for (int i = 0; i < 60; i++)
        {
            // The pile is seated by direct calls, which is quick and does not depend on the search
            // that the last ball is meant to test.
            Assert.True(toilet.OnHandleInteractee(scene.Cup("Ball " + i, new Vector3(0f, -1f, -45f), new Vector2(0.4f, 0.4f))));
        }

        IOSimple last = scene.Cup("Last ball", new Vector3(4f, -3.5f, 10f), new Vector2(0.4f, 0.4f));
        world.Step(30);
        // The finger goes down at half the ball's height, between its bottom and top, so that it
        // picks up the ball. Only a real drop makes the ball look for what lies under it.
        TouchExtensions.Finger finger = world.Touch(0).AtWorld(new Vector2(last.Position.X, (last.Bottom + last.Top) / 2f)).Hold(10);
        finger.MoveToWorld(new Vector2(toilet.Position.X, -2.5f), 20).Hold(10);
        finger.Release();
        world.Step(60);

        Assert.Same(toilet, last.parent);
    }

    [Fact]
    public void The_ticket_machine_prints_one_ticket_into_its_tray_after_its_delay_and_takes_no_tap_meanwhile()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        TicketMachine machine = Machine(scene, world);
        Vector2 button = new(machine.Node.Position.X, machine.Node.Position.Y);

        Assert.True(machine.OnTap(button, 0));
        // A tap during printing is refused, so one print cannot be started on top of another.
        Assert.False(machine.OnTap(button, 0));
        // The delay of 0.5 seconds is 30 frames: nothing may be in the tray after 29, and one
        // ticket must be there after 31.
        world.Step(29);
        Assert.Empty(Tickets(machine));
        world.Step(2);

        IObject ticket = Assert.Single(Tickets(machine));
        // The template's node is called \"Ticket\", but the printed copy must have the lower-case
        // name, which the Tickets helper also looks for.
        Assert.Equal("ticket", ticket.Name);
        // The tray lies at a fixed offset from the machine: with the machine at (2, -1, 20), the
        // ticket appears at (0.99, -2.88, 19.9).
        Assert.Equal(machine.Node.Position + new Vector3(-1.01f, -1.88f, -0.1f), ticket.Position);
        Assert.Same(scene.System, ticket.iSystem);
        Assert.True(machine.TouchCollider.Enabled);
        Assert.True(machine.OnTap(button, 0));
    }

    [Fact]
    public void A_ticket_machine_whose_print_is_cut_short_can_be_tapped_again_and_a_ticket_in_its_tray_is_saved()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        TicketMachine machine = Machine(scene, world);
        Vector2 button = new(machine.Node.Position.X, machine.Node.Position.Y);
        machine.OnTap(button, 0);
        world.Step(5);

        // Switching the node off after 5 of the 30 frames cuts the print short. The touch collider
        // must be enabled again afterwards, or the machine could never be tapped again.
        machine.Node.SetActive(false);
        machine.Node.SetActive(true);
        Assert.True(machine.TouchCollider.Enabled);
        Assert.True(machine.OnTap(button, 0));
        // Forty frames are enough for the second print. A single ticket shows that the interrupted
        // one does not finish late as well.
        world.Step(40);
        Assert.Single(Tickets(machine));

        JsonObject record = (JsonObject)Expect.NotNull(machine.ToJSON(null));
        JsonArray children = Assert.IsType<JsonArray>(record["children"]);
        Assert.Single(children);
    }

    [Fact]
    public void A_pineapple_goes_only_onto_an_apple()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        PineApple pineapple = scene.Add<PineApple>("Pineapple", new Vector3(0f, -1f, 0f), Vector2.One);

        Assert.Equal(ID.PINEAPPLE, pineapple.id);
        // Only the release filter is checked, without a real drop: it must match an apple and
        // reject the ground.
        Assert.True(pineapple.onReleaseFilter.IsMatch(ID.APPLE));
        Assert.False(pineapple.onReleaseFilter.IsMatch(ID.GROUND));
    }

    private static TicketMachine Machine(FurnitureScene scene, World world)
    {
        // The ticket is assembled under an inactive parent, which is destroyed once the template
        // is taken, so no loose ticket is left in the scene to be counted.
        SceneNode dormant = world.CreateNode("Dormant");
        dormant.SetActive(false);
        SceneNode source = world.CreateNode("Ticket", dormant);
        source.AddComponent<BoxCollider>().Size = new Vector2(0.5f, 0.3f);
        source.AddComponent<IOSimple>().SetGUID("guid-TICKET");
        Template ticket = Template.FromNode(source);
        world.DestroyImmediate(dormant);
        return scene.Add<TicketMachine>("Machine", new Vector3(2f, -1f, 20f), new Vector2(1f, 2f), configure: m =>
        {
            m.ticket = ticket;
            m.delay = 0.5f;
        });
    }

    /// <summary>
    /// Looks only at direct children and compares names case-sensitively, so other objects under
    /// the machine are not counted as tickets.
    /// </summary>
    private static List<IObject> Tickets(TicketMachine machine) =>
        [.. machine.Node.Children.Select(static n => n.GetComponent<IObject>()).OfType<IObject>().Where(static o => o.Name == "ticket")];
}
