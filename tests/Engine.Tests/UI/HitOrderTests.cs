using System.Numerics;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Tests.Input;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.UI;

public sealed class HitOrderTests
{
    private readonly List<string> journal = [];

    [Theory]
    [InlineData(0, 0, "second")] // equal order: later in tree order
    [InlineData(1, 0, "first")]
    [InlineData(0, 1, "second")]
    [InlineData(-5, -6, "first")]
    public void The_canvas_with_the_higher_sort_order_then_the_later_one_takes_the_press(int firstOrder, int secondOrder, string expected)
    {
        using World world = InputFixture.CreateWorld();
        world.Canvas("first canvas", firstOrder).Node.Button("first", new Vector2(500f, 500f), journal);
        world.Canvas("second canvas", secondOrder).Node.Button("second", new Vector2(550f, 500f), journal);

        world.Touch().Tap(new Vector2(520f, 500f));

        Assert.Equal([expected + " click"], journal);
    }

    [Fact]
    public void Within_a_canvas_the_later_element_in_tree_order_is_on_top()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode canvas = world.Canvas().Node;
        Button back = canvas.Button("back", new Vector2(500f, 500f), journal);
        back.Node.Button("child of back", new Vector2(100f, 100f), journal); // anchored to back's corner: the same square
        canvas.Button("front", new Vector2(600f, 500f), journal);

        world.Touch().Tap(new Vector2(520f, 500f));
        world.Touch().Tap(new Vector2(400f, 500f));

        Assert.Equal(["front click", "child of back click"], journal);
    }

    [Fact]
    public void Labels_do_not_take_presses_unless_asked_and_pass_them_to_the_handler_above()
    {
        using World world = InputFixture.CreateWorld();
        SceneNode canvas = world.Canvas().Node;
        Button button = canvas.Button("button", new Vector2(500f, 500f), journal);
        Label caption = Expect.NotNull(button.Node.Element("caption", new Vector2(100f, 100f), new Vector2(100f, 50f)).With<Label>().GetComponent<Label>());
        SceneNode overlay = canvas.Element("overlay", new Vector2(500f, 500f), new Vector2(400f, 400f));
        Label notice = overlay.AddComponent<Label>();

        world.Touch().Tap(new Vector2(500f, 500f));
        notice.RaycastTarget = true;
        world.Touch().Tap(new Vector2(500f, 500f));
        notice.Node.SetActive(false);
        caption.RaycastTarget = true;
        world.Touch().Tap(new Vector2(500f, 500f));

        Assert.False(new Label().RaycastTarget);
        Assert.Equal(["button click", "button click"], journal);
    }
}
