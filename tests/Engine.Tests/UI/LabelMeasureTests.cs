using System.Numerics;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Tests.UI;

public sealed class LabelMeasureTests
{
    // At font size 10: a, b, o, d, n, s, < 5.2; l 2.8; t 3.6; A, B, C 6.2; m 8.4; a space 2.8; a line 12 high.
    [Theory]
    [InlineData("", true, float.PositiveInfinity, 0f, 0f)]
    [InlineData("ab", true, float.PositiveInfinity, 10.4f, 12f)]
    [InlineData("a b", true, float.PositiveInfinity, 13.2f, 12f)]
    [InlineData("a\nbb", true, float.PositiveInfinity, 10.4f, 24f)]
    [InlineData("a<br>b", true, float.PositiveInfinity, 5.2f, 24f)]
    [InlineData("a<br>b", false, float.PositiveInfinity, 29.6f, 12f)]
    [InlineData("<b>Bold</b>", true, float.PositiveInfinity, 19.4f, 12f)]
    [InlineData("<size=50%>mm</size>m", true, float.PositiveInfinity, 16.8f, 12f)]
    [InlineData("<size=50%>Cast<size=100%><br>Ann", true, float.PositiveInfinity, 16.6f, 18f)]
    [InlineData("<size=20>m", true, float.PositiveInfinity, 16.8f, 24f)]
    [InlineData("a < b", true, float.PositiveInfinity, 21.2f, 12f)]
    [InlineData("aa aa aa", true, 25f, 23.6f, 24f)]
    [InlineData("aa aa aa", true, 23.6f, 23.6f, 24f)]
    [InlineData("mmmm a", true, 10f, 33.6f, 24f)]
    public void Text_is_measured_by_the_fixed_metric(string text, bool richText, float maxWidth, float width, float height)
    {
        using World world = TestWorld.Create();
        Label label = Expect.NotNull(world.Node("text").With<Label>(l =>
        {
            l.Text = text;
            l.FontSize = 10;
            l.RichText = richText;
        }).GetComponent<Label>());

        Vector2 size = label.Measure(maxWidth);

        Assert.Equal(width, size.X, 3);
        Assert.Equal(height, size.Y, 3);
    }

    [Fact]
    public void Preferred_height_wraps_to_the_rect_and_follows_text_changes()
    {
        using World world = TestWorld.Create();
        SceneNode canvas = world.Node("canvas").With<Canvas>();
        SceneNode block = canvas.Child("credits").With<UiRect>(r => r.SizeDelta = new Vector2(30f, 10f));
        Label label = Expect.NotNull(block.With<Label>(l =>
        {
            l.FontSize = 10;
            l.Text = "aa aa aa";
        }).GetComponent<Label>());

        Assert.Equal(24f, label.PreferredHeight, 3);
        Assert.Equal(36.8f, label.PreferredWidth, 3);

        label.Text += "<br>aa";
        Assert.Equal(36f, label.PreferredHeight, 3);
    }
}
