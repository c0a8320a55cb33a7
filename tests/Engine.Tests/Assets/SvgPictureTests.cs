/*
 * Checks how SVG files become sprites: their pixel size, size in units, pivot, and the handling of
 * faulty or oversized files. A test writes its picture with Write into a temporary folder, opens a
 * World with that folder as resources and loads the picture by name. The file is written before
 * the world is created. Faults are tested in lenient worlds, where a load gives null and one error
 * line.
 */
using System.Numerics;
using System.Text;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Assets;

/// <summary>Vector pictures load as sprites sized and pivoted by their own root element.</summary>
public sealed class SvgPictureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so cases never share a folder
    /// and may reuse file names. Dispose removes it after the test's world has been disposed.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("svg-pictures-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Theory]
    // A cup drawn with its foot's middle at (0, 0): pivot at the bottom centre, 60 x 70 user units.
    [InlineData("""viewBox="-30 -70 60 70" width="15" height="17.5" """, 15, 18, 0.6f, 0.7f, 0.5f, 0f)]
    // Without width and height the pixels are the viewBox's; the origin at the top-left corner is the pivot.
    [InlineData("""viewBox="0 0 200 100" """, 200, 100, 2f, 1f, 0f, 1f)]
    // Comma separators and a px unit; only the width given, the height follows the proportions.
    [InlineData("""viewBox="-100,-50,200,100" width="50px" """, 50, 25, 2f, 1f, 0.5f, 0.5f)]
    // A height against the viewBox's proportions gives way to them.
    [InlineData("""viewBox="-50 -100 100 100" width="40" height="10" """, 40, 40, 1f, 1f, 0.5f, 0f)]
    // No viewBox: like any image, 100 pixels a unit around the centre; a percentage counts as absent.
    [InlineData("""width="150" height="50" """, 150, 50, 1.5f, 0.5f, 0.5f, 0.5f)]
    public void The_root_element_gives_the_sprite_its_size_in_units_its_pixels_and_its_pivot(
        string attributes, int pixelWidth, int pixelHeight, float unitsWide, float unitsHigh, float pivotX, float pivotY)
    {
        Write("Art/Cup.svg", $"""<?xml version="1.0"?><svg xmlns="http://www.w3.org/2000/svg" {attributes}><rect width="10" height="10"/></svg>""");
        using World world = ContentWorld.Create(resources: folder);

        Sprite sprite = Expect.NotNull(world.Resources.Load<Sprite>("Art/Cup"));
        Texture texture = Expect.NotNull(world.Resources.Load<Texture>("Art/Cup.svg"));

        Assert.Same(texture, sprite.Texture);
        Assert.Equal((pixelWidth, pixelHeight), (texture.Width, texture.Height));
        Assert.False(texture.IsWritable);
        Assert.Equal(Path.Combine(folder, "Art", "Cup.svg"), texture.SourcePath);
        // Whole pixels make the size inexact, hence the tolerances. In the first row 15 pixels for
        // 0.6 units is 25 a unit, and 17.5 rounds up to 18 rows, which gives 0.72 instead of 0.7.
        Assert.Equal(unitsWide, sprite.Size.X, 0.02f);
        Assert.Equal(unitsHigh, sprite.Size.Y, 0.03f);
        Assert.Equal(new Vector2(pivotX, pivotY), sprite.Pivot);
    }

    /// <summary>
    /// SVG's y axis points down, so a viewBox from -80 to 0 has the origin on its bottom edge, and
    /// -40 to 40 centres it. At 100 user units a unit the box is 0.8 wide and high, with its centre
    /// 0.4 above the node.
    /// </summary>
    [Fact]
    public void A_pivot_at_the_picture_origin_puts_the_sprite_box_above_and_around_its_node()
    {
        Write("Ball.svg", """<svg xmlns="http://www.w3.org/2000/svg" viewBox="-40 -80 80 80" width="20" height="20"/>""");
        using World world = ContentWorld.Create(resources: folder);

        Sprite sprite = Expect.NotNull(world.Resources.Load<Sprite>("Ball"));

        Assert.Equal(new Vector3(0f, 0.4f, 0f), sprite.Bounds.Center);
        Assert.Equal(new Vector3(0.8f, 0.8f, 0f), sprite.Bounds.Size);
    }

    /// <summary>
    /// Pairs a faulty text with words that the error line must contain, compared without regard to
    /// case.
    /// </summary>
    [Theory]
    [InlineData("<html><body/></html>", "not <svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1 1>", "not readable XML")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"/>", "neither a viewBox")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 -5 10\"/>", "not four numbers")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 1e9 10\"/>", "outside")]
    [InlineData("<!DOCTYPE svg [<!ENTITY e SYSTEM \"file:///etc/passwd\">]><svg xmlns=\"http://www.w3.org/2000/svg\" width=\"&e;\" height=\"2\"/>", "svg")]
    public void A_broken_picture_loads_as_nothing_with_one_error_line_naming_the_fault(string text, string fault)
    {
        Write("Broken.svg", text);
        using World world = ContentWorld.Create(strict: false, resources: folder);
        world.ExpectErrors("could not be loaded");

        Assert.Null(world.Resources.Load<Sprite>("Broken"));
        // Counts error lines alone, so messages of other levels don't disturb the check.
        LogEntry line = Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Error);
        Assert.Contains("Broken.svg", line.Message, StringComparison.Ordinal);
        Assert.Contains(fault, line.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void A_picture_file_larger_than_a_drawn_picture_needs_loads_as_nothing_with_one_line_naming_it()
    {
        const string Picture = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 100 100\"><!--{0}--></svg>";
        // Sized to land exactly on the cap: the text is ASCII, the padding replaces the three
        // characters of {0}, and the three-byte mark that Write puts in front makes up for them.
        // Detailed is then MaxFileBytes long and must load, while Huge is four bytes over.
        string padding = new('x', (int)SvgPicture.MaxFileBytes - Picture.Length);
        Write("Detailed.svg", Picture.Replace("{0}", padding, StringComparison.Ordinal));
        Write("Huge.svg", Picture.Replace("{0}", padding + "xxxx", StringComparison.Ordinal));
        using World world = ContentWorld.Create(strict: false, resources: folder);
        world.ExpectErrors("could not be loaded");

        Assert.NotNull(world.Resources.Load<Sprite>("Detailed"));
        Assert.Null(world.Resources.Load<Sprite>("Huge"));
        LogEntry line = Assert.Single(world.Log.Lines, static l => l.Level == LogLevel.Error);
        Assert.Contains("Huge.svg", line.Message, StringComparison.Ordinal);
        Assert.Contains("over the cap", line.Message, StringComparison.Ordinal);
    }

    private void Write(string relative, string text)
    {
        string path = Path.Combine(folder, relative);
        Directory.CreateDirectory(Expect.NotNull(Path.GetDirectoryName(path)));
        // Encoding.UTF8 writes a three-byte mark at the start of the file. The size test counts on
        // it, so another encoding would shift its limit.
        File.WriteAllText(path, text, Encoding.UTF8);
    }
}
