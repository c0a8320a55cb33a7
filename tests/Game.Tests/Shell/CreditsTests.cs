using System.Numerics;
using Lorvik.UI;
using PlayIsles.Engine;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Game.Tests.Shell;

public sealed class CreditsTests
{
    [Fact]
    public void A_section_builds_its_rich_text_in_order()
    {
        string text = new Section().AddTitle("PlayIsles").BR().AddCategory("Art").AddName("Ann").Add("<size=70%>small<size=100%>").ToString();

        Assert.Equal("<b>PlayIsles</b><br><br><size=60%>Art<size=100%><br>Ann<br><size=70%>small<size=100%>", text);
    }

    [Fact]
    public void An_authored_entry_that_is_no_object_is_skipped_with_a_log_line()
    {
        using World world = GameTestWorld.Create(GameTestWorld.Options with { StrictDocuments = false });
        world.ExpectErrors();
        List<CreditEntry>? entries = new PlayIsles.Engine.Assets.DocumentSerializer(world).ReadValue<List<CreditEntry>>(
            System.Text.Json.Nodes.JsonNode.Parse("[7, {\"kind\": \"Name\", \"text\": \"Ann\"}, \"x\", null]"));
        Credits credits = world.CreateNode("Credits").AddComponent<Credits>();
        credits.entries = Expect.NotNull(entries);

        Assert.Equal("Ann<br>", credits.BuildContent());
        Assert.Contains(world.Log.Lines, static l => l.Message.Contains("Credits entry 0 is not an entry of text", StringComparison.Ordinal));
    }

    [Fact]
    public void The_credits_drift_up_a_hundredth_a_frame_and_stand_still_under_a_finger_while_a_drag_still_moves_them()
    {
        using var world = GameTestWorld.Create();
        Credits credits = CreditsScene(world, textHeight: 100f);
        float start = credits.Node.Position.Y;

        world.Step(60);
        Assert.Equal(start + 0.6f, credits.Node.Position.Y, 0.001f);

        float before = credits.Node.Position.Y;
        var finger = world.Touch(0).AtWorld(new Vector2(0f, 0f)).Hold(30);
        Assert.Equal(before, credits.Node.Position.Y, 0.001f);
        finger.MoveToWorld(new Vector2(0f, 1f), 10);
        finger.Release();

        Assert.Equal(before + 1f, credits.Node.Position.Y, 0.02f);
    }

    [Fact]
    public void A_second_finger_during_a_drag_is_ignored_until_the_first_lifts()
    {
        using var world = GameTestWorld.Create();
        Credits credits = CreditsScene(world, textHeight: 100f);
        var first = world.Touch(0).AtWorld(Vector2.Zero).Hold(2);
        float before = credits.Node.Position.Y;

        var second = world.Touch(1).AtWorld(new Vector2(2f, 0f)).Hold(2);
        second.MoveToWorld(new Vector2(2f, -2f), 10);
        Assert.Equal(before, credits.Node.Position.Y, 0.001f);
        first.MoveToWorld(new Vector2(0f, 1f), 5);
        first.Release();
        second.Release();

        Assert.Equal(before + 1f, credits.Node.Position.Y, 0.02f);
    }

    [Fact]
    public void A_text_that_drifted_out_at_the_top_is_moved_below_the_view_by_its_height_and_the_view_and_out_at_the_bottom_back_above()
    {
        using var world = GameTestWorld.Create();
        Credits credits = CreditsScene(world, textHeight: 480f);
        credits.Node.Position = new Vector3(0f, 9.81f, 0f);

        world.Step();

        Assert.Equal(480f, credits.bounds.Size.Y, 0.01f);
        Assert.Equal(9.82f - 4.8f - 10f, credits.Node.Position.Y, 0.001f);

        credits.Node.Position = new Vector3(0f, -5.02f, 0f);
        world.Step();
        Assert.Equal(-5.01f + 4.8f + 10f, credits.Node.Position.Y, 0.001f);
    }

    private static Credits CreditsScene(World world, float textHeight)
    {
        SceneNode cameraNode = world.CreateNode("Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.Position = new Vector3(0f, 0f, -10f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;

        SceneNode template = world.CreateNode("Credits Text");
        template.SetActive(false);
        SceneNode canvasNode = world.CreateNode("Canvas", template);
        canvasNode.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        canvasNode.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        UiRect canvasRect = canvasNode.AddComponent<UiRect>();
        canvasRect.SizeDelta = new Vector2(900f, 2000f);
        canvasRect.Pivot = new Vector2(0.5f, 1f);
        SceneNode text = world.CreateNode("Text", canvasNode);
        UiRect rect = text.AddComponent<UiRect>();
        rect.SetAnchors(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f));
        rect.Pivot = new Vector2(0.5f, 1f);
        text.AddComponent<Label>().FontSize = 10;

        Credits credits = world.CreateNode("Credits").AddComponent<Credits>();
        credits.titleTemplate = template;
        // Every name ends in a line break, so the text is one line taller than its names.
        int lines = (int)MathF.Round(textHeight / 12f) - 1;
        for (int i = 0; i < lines; i++)
        {
            credits.entries.Add(new CreditEntry { kind = CreditEntryKind.Name, text = "Name " + i });
        }

        SceneNode scroller = world.CreateNode("Scroller");
        scroller.AddComponent<BoxCollider>();
        scroller.AddComponent<CreditsScroller>().credits = credits;
        world.Step();
        return credits;
    }
}
