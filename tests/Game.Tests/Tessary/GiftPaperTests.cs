/*
 * Checks how gift paper wraps an object into a box, saves it, loads it and frees itself when the
 * box is opened. The constructor builds a world whose template bundle holds three boxes and a
 * teddy, then routes stub events into a list the tests read. A test hands a teddy to the paper
 * through OnHandleInteractee, steps the world for a number of frames worked out from seconds, and
 * then inspects nodes, colliders, events or the saved JSON. Time passes only in world.Step, so
 * each wait must outlast the wrap or opening it is meant to cover.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;
using PlayIsles.Game.Tests.Grindlewick;
using PlayIsles.Game.Tests.Kitchen;
using QuabPlugin;
using Tessary2;

namespace PlayIsles.Game.Tests.Tessary;

public sealed class GiftPaperTests : IDisposable
{
    /// <summary>
    /// The order matters: the paper gets its templates in this order, and the tests expect the
    /// first wrap to use index 1, BoxB.
    /// </summary>
    private static readonly string[] Boxes = ["BoxA", "BoxB", "BoxC"];

    private readonly TemplateBundle bundle = new();
    private readonly World world;
    private readonly FurnitureScene scene;
    /// <summary>
    /// One entry per stub event, as the event name, a bar, then the parameters joined by commas.
    /// </summary>
    private readonly List<string> events = [];

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with its own world, bundle
    /// and empty event list.
    /// </summary>
    public GiftPaperTests()
    {
        world = GameTestWorld.Create();
        foreach (string name in Boxes)
        {
            bundle.Add(world, name, node => node.With<BoxCollider>(b => b.Size = new Vector2(1f, 1f)).AddComponent<GiftBox>());
        }

        bundle.Add(world, "Teddy", node => node.With<BoxCollider>(b => b.Size = new Vector2(0.6f, 0.6f)).AddComponent<IOSimple>());
        bundle.Open(world);
        scene = FurnitureScene.Create(world);
        Stub.Listener = (name, parameters) => events.Add(name + "|" + string.Join(",", parameters));
    }

    public void Dispose()
    {
        world.Dispose();
        bundle.Dispose();
    }

    /// <summary>
    /// Gives the paper the first templates of Boxes, loaded by guid through the asset loader, so
    /// the bundle must be open by then. With 0 the array is empty, which is the case of a paper
    /// without templates.
    /// </summary>
    private IOGiftPaper Paper(int templates = 3) =>
        scene.Add<IOGiftPaper>("Paper", new Vector3(0f, -1f, 10f), new Vector2(2f, 0.2f), configure: p =>
        {
            p.localY = 0.1f;
            p.localZ = -0.1f;
            p.GiftBox = Boxes.Take(templates).Select(name => Expect.NotNull(Expect.NotNull(AssetLoader.instance).LoadAssetByGUID<GiftBox>(TemplateBundle.GuidOf(name)))).ToArray();
        });

    /// <summary>
    /// The teddy is restored from a record, not built in place, so that it carries its template's
    /// guid; the save tests look for that guid in the JSON.
    /// </summary>
    private IOSimple Teddy(float x = 0f) =>
        (IOSimple)Expect.NotNull(scene.System.RestoreIObject(new JsonObject { ["guid"] = TemplateBundle.GuidOf("Teddy"), ["pos"] = new JsonArray(x, 0f, 0f) }));

    /// <summary>
    /// Leaves out boxes whose destruction is only pending, since those can still be found in the
    /// world after they have been opened or replaced.
    /// </summary>
    private IEnumerable<GiftBox> LiveBoxes() => world.FindAll<GiftBox>().Where(b => !b.IsDestroyed && !b.Node.IsDestroyPending);

    [Fact]
    public void Three_wraps_use_templates_1_2_and_0_each_box_standing_on_the_paper_with_its_gift_hidden_inside()
    {
        IOGiftPaper paper = Paper();
        var gifts = new List<IOSimple>();
        for (int i = 0; i < 3; i++)
        {
            IOSimple teddy = Teddy(i - 1f);
            gifts.Add(teddy);
            Assert.True(paper.OnHandleInteractee(teddy));
            Assert.False(paper.TouchCollider.Enabled);
            Assert.False(teddy.TouchCollider.Enabled);
            // 1.6 seconds is enough for a wrap to finish, so the next teddy meets a paper that is
            // done with the last one.
            world.Step(KitchenKit.Frames(1.6f));
        }

        List<GiftBox> boxes = paper.Node.Children.Select(n => n.GetComponent<GiftBox>()).OfType<GiftBox>().ToList();
        // The template index moves on before it is used and wraps round: 1, 2, then 0.
        Assert.Equal(["BoxB", "BoxC", "BoxA"], boxes.Select(b => b.Name));
        Assert.Equal(gifts, boxes.Select(b => b.giftObj));
        Assert.All(boxes, box =>
        {
            Assert.Equal(IOGiftPaper.BoxPlace, box.Node.LocalPosition);
            Assert.Same(paper, box.parent);
            Assert.Same(scene.System, box.iSystem);
            Assert.False(Expect.NotNull(box.giftObj).Node.ActiveSelf);
            // The gift's collider was off while it was being wrapped; it is on again inside the
            // box, where the inactive node hides the gift.
            Assert.True(box.giftObj.TouchCollider.Enabled);
        });
        // The event name ends in a space, hence the space before the bar. An entry such as
        // "GiftBoxCreated |BoxB_created_for_..." is cut at the bar and then at "_created_for_",
        // leaving "BoxB".
        Assert.Equal(["BoxB", "BoxC", "BoxA"], events.Where(e => e.StartsWith("GiftBoxCreated |", StringComparison.Ordinal)).Select(e => e.Split('|')[1].Split("_created_for_")[0]));
        Assert.False(paper.TouchCollider.Enabled);
    }

    [Fact]
    public void A_saved_box_comes_back_on_the_paper_without_a_new_wrap_and_still_gives_its_gift()
    {
        IOGiftPaper paper = Paper();
        Assert.True(paper.OnHandleInteractee(Teddy()));
        world.Step(KitchenKit.Frames(1.6f));
        JsonObject record = Assert.IsType<JsonObject>(paper.ToJSON(null));
        JsonObject saved = Assert.IsType<JsonObject>(Assert.Single(Assert.IsType<JsonArray>(record["children"])));
        Assert.Equal(TemplateBundle.GuidOf("BoxB"), Expect.NotNull(saved["guid"]).GetValue<string>());

        // The second visit loads what the first one wrote, so a box doubled or lost by a load
        // would show in the count below. Going through text gives FromJSON a fresh tree, as a
        // JsonNode can have only one parent.
        for (int visit = 0; visit < 2; visit++)
        {
            paper.FromJSON(JsonNode.Parse(record.ToJsonString()));
            world.Step(KitchenKit.Frames(1.6f));
            record = Assert.IsType<JsonObject>(paper.ToJSON(null));
        }

        GiftBox box = Assert.Single(LiveBoxes());
        Assert.Same(paper, box.parent);
        // The one event is from the first wrap; a box that comes back by loading must not report
        // itself as created.
        Assert.Equal(1, events.Count(e => e.StartsWith("GiftBoxCreated", StringComparison.Ordinal)));
        Assert.True(box.OnTap(Vector2.Zero, 0));
        world.Step(KitchenKit.Frames(0.8f));
        // Found by template guid and not by a kept reference, because the gift has been through
        // two loads by now.
        IOSimple teddy = Assert.Single(world.FindAll<IOSimple>(), o => o.prefabGuid == TemplateBundle.GuidOf("Teddy") && !o.IsDestroyed);
        Assert.True(teddy.Node.ActiveInHierarchy);
        Assert.Empty(LiveBoxes());
    }

    [Fact]
    public void The_paper_is_not_taken_by_a_finger_while_it_wraps_or_holds_a_box_and_is_again_once_the_box_is_opened()
    {
        IOGiftPaper paper = Paper();
        Assert.True(paper.OnHandleInteractee(Teddy()));
        world.Step(2);
        Assert.False(paper.TouchCollider.Enabled);
        world.Step(KitchenKit.Frames(1.6f));
        GiftBox box = Assert.Single(LiveBoxes());
        Assert.False(paper.TouchCollider.Enabled);

        Assert.True(box.OnTap(Vector2.Zero, 0));
        world.Step(KitchenKit.Frames(0.8f));
        IOSimple teddy = Assert.Single(world.FindAll<IOSimple>(), o => o.prefabGuid == TemplateBundle.GuidOf("Teddy") && !o.IsDestroyed);
        // The opened gift has to leave the paper before the paper can be picked up again, so it is
        // detached and moved away to x 5.
        teddy.SetParent(null, null);
        teddy.Position = new Vector3(5f, -1f, 10f);
        world.Step(2);

        Assert.Empty(LiveBoxes());
        Assert.True(paper.TouchCollider.Enabled);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.8f)]
    public void A_scene_saved_while_a_wrap_is_under_way_writes_the_finished_box_once(float seconds)
    {
        IOGiftPaper paper = Paper();
        IOSimple teddy = Teddy();
        Assert.True(paper.OnHandleInteractee(teddy));
        world.Step(KitchenKit.Frames(seconds));

        // The record is taken in mid-wrap and the world runs on only afterwards, so the record
        // must already describe the finished box with the teddy inside it.
        JsonObject record = Assert.IsType<JsonObject>(paper.ToJSON(null));
        world.Step(KitchenKit.Frames(1.6f));

        JsonObject saved = Assert.IsType<JsonObject>(Assert.Single(Assert.IsType<JsonArray>(record["children"])));
        Assert.Equal(TemplateBundle.GuidOf("Teddy"), Expect.NotNull(Expect.NotNull(saved[GiftBox.GiftKey])["guid"]).GetValue<string>());
        // Saving must not disturb the running wrap: it still ends in one box, with the teddy
        // hidden.
        Assert.Single(LiveBoxes());
        Assert.False(teddy.Node.ActiveSelf);
    }

    [Fact]
    public void A_wrap_stopped_before_its_box_gives_the_object_back_on_the_paper_where_it_is_saved()
    {
        IOGiftPaper paper = Paper();
        IOSimple teddy = Teddy();
        Assert.True(paper.OnHandleInteractee(teddy));
        world.Step(KitchenKit.Frames(0.8f));
        Assert.False(teddy.Node.ActiveSelf);

        // Switching the node off stops the wrap after the teddy was hidden but before its box
        // exists. The long wait after switching it on again shows that no box turns up late.
        paper.Node.SetActive(false);
        paper.Node.SetActive(true);
        world.Step(KitchenKit.Frames(1.6f));

        Assert.True(teddy.Node.ActiveSelf);
        Assert.True(teddy.TouchCollider.Enabled);
        Assert.Empty(LiveBoxes());
        JsonObject record = Assert.IsType<JsonObject>(paper.ToJSON(null));
        JsonObject saved = Assert.IsType<JsonObject>(Assert.Single(Assert.IsType<JsonArray>(record["children"])));
        Assert.Equal(TemplateBundle.GuidOf("Teddy"), Expect.NotNull(saved["guid"]).GetValue<string>());
    }

    [Fact]
    public void A_paper_without_box_templates_says_so_once_and_leaves_the_object_unwrapped_on_it()
    {
        IOGiftPaper paper = Paper(templates: 0);
        IOSimple teddy = Teddy();
        Assert.True(paper.OnHandleInteractee(teddy));
        world.Step(KitchenKit.Frames(1.6f));

        Assert.True(teddy.Node.ActiveSelf);
        Assert.Same(paper, teddy.parent);
        // Assert.Single fails on a repeated message as well as on a missing one.
        Assert.Single(world.Log.Lines, l => l.Message.Contains("has no gift box templates", StringComparison.Ordinal));
        Assert.False(paper.OnHandleInteractee(scene.Cup("Below", new Vector3(0f, -3f, 10f))));
    }
}
