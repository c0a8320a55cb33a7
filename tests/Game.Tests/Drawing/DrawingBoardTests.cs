/*
 * Checks how a Drawable paints: on its own copy of the picture, at the pixel under a world point,
 * joining successive points into a stroke, in the colour of the marker picked last. Board puts a
 * drawable into a FurnitureScene, and the tests paint through fingers, through PenBrush and
 * Drawing, or straight through the pixel-marking methods. At and Reds then read the result from
 * drawable_texture. With the board at y 2 and scale 1, world (x, y) is pixel (50 + 10x, 25 + 10(y
 * - 2)).
 */
using System.Numerics;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Game.Tests.Furniture;

namespace PlayIsles.Game.Tests.Drawing;

/// <summary>
/// White boards of 100 × 50 pixels at 10 pixels a unit (10 × 5 units at scale 1), centred on their
/// node, on a furnished room; markers red, blue, green and white (the duster) beside them.
/// </summary>
public class DrawingBoardTests
{
    private static readonly Color White = new(1f, 1f, 1f, 1f);
    private static readonly Color32 Red = new(255, 0, 0);
    private static readonly Color32 Blue = new(0, 0, 255);
    /// <summary>
    /// The same white as the reset colour above, in the 32-bit form that Pixels32 gives back, so
    /// that pixels can be compared exactly.
    /// </summary>
    private static readonly Color32 Clean = new(255, 255, 255);

    /// <summary>
    /// The texture is not writable, so paint has to land in a copy that the board makes for itself.
    /// </summary>
    private static Sprite Picture() => new(new Texture(100, 50, "Board") { IsWritable = false }, new Rect(0f, 0f, 100f, 50f), new Vector2(0.5f, 0.5f), 10f);

    /// <summary>
    /// The size stays 10 × 5 and the scale goes on the node, so at scale 2 the board covers 20 × 10
    /// units with the same 100 × 50 pixels.
    /// </summary>
    private static Drawable Board(FurnitureScene scene, string name, Vector3 at, Sprite picture, float scale = 1f) =>
        scene.Add<Drawable>(name, at, new Vector2(10f, 5f), configure: d =>
        {
            d.isStatic = true;
            d.Reset_Colour = White;
            d.Node.LocalScale = new Vector3(scale, scale, 1f);
            d.Node.AddComponent<SpriteRenderer>().Sprite = picture;
        });

    /// <summary>
    /// Pixels lie row by row from the bottom, so (50, 25) is index 25 × 100 + 50 = 2550. An x
    /// beyond the width would read from another row without failing.
    /// </summary>
    private static Color32 At(Drawable board, int x, int y) => Expect.NotNull(board.drawable_texture).Pixels32[(y * board.PixelWidth) + x];

    [Fact]
    public void Two_boards_showing_one_picture_each_paint_their_own_copy_of_it()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Sprite shared = Picture();
        Drawable left = Board(scene, "Left", new Vector3(-6f, 2f, 10f), shared);
        Drawable right = Board(scene, "Right", new Vector3(6f, 2f, 10f), shared);

        // The centre of the left board, pixel (50, 25). No marker is in the scene, so the red
        // found below is the pen's starting colour.
        left.PenBrush(new Vector2(-6f, 2f));

        Assert.NotSame(left.drawable_texture, right.drawable_texture);
        Assert.NotSame(shared.Texture, left.drawable_texture);
        Assert.Equal(Red, At(left, 50, 25));
        Assert.Equal(Clean, At(right, 50, 25));
        // The static reference still names the board added last, although the left one has painted
        // since.
        Assert.Same(right, Drawable.drawable);
    }

    /// <summary>
    /// The offset from the node is divided by the scale, multiplied by 10 and counted from the
    /// lower left corner. At scale 2, x -9.8 gives -4.9 × 10 + 50 = 1 and y -4.8 gives -2.4 × 10 +
    /// 25 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 2.5f, 0f, 75, 25)]
    [InlineData(2f, 5f, 0f, 75, 25)]
    [InlineData(2f, -9.8f, -4.8f, 1, 1)]
    [InlineData(1f, 1.05f, 0f, 61, 25)] // 60.5 rounds up
    [InlineData(1f, 1.15f, 0f, 62, 25)] // 61.5 rounds up too, never to the even neighbour
    [InlineData(1f, -1.05f, 0f, 40, 25)] // 39.5 rounds up
    public void A_world_point_maps_to_the_pixel_under_it_whatever_the_board_scale_and_halves_round_up(float scale, float x, float y, int px, int py)
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Drawable board = Board(scene, "Board", new Vector3(0f, 2f, 10f), Picture(), scale);

        Assert.Equal(new Vector2(px, py), board.WorldToPixelCoordinates(new Vector2(x, 2f + y)));
    }

    [Fact]
    public void A_stroke_paints_red_along_its_path_the_blue_marker_paints_blue_and_the_white_one_rubs_out()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("chalk writing sound_1Sec", "duster sound01sec", "number click sound");
        Drawable board = Board(scene, "Board", new Vector3(0f, 2f, 10f), Picture());
        DrawingSettings Marker(colors colour, float x) =>
            scene.Add<DrawingSettings>(colour.ToString(), new Vector3(x, -3f, 5f), new Vector2(0.5f, 0.5f), configure: m =>
            {
                m.isStatic = true;
                m.marker_color = colour;
                // Marker and board are linked both ways: the marker knows the board it colours,
                // and the board's list holds its markers.
                m.drawables = board;
                board.drawingSetting.Add(m);
            });
        DrawingSettings red = Marker(colors.RED, -3f), blue = Marker(colors.BLUE, -1f), green = Marker(colors.GREEN, 1f), white = Marker(colors.WHITE, 3f);
        world.Step(30);
        // Red is picked from the start, and a picked marker stands half a unit above its resting
        // height of -3.
        Assert.Equal(-2.5f, red.LocalPosition.Y, 3);
        Assert.Equal(-3f, blue.LocalPosition.Y, 3);

        // Six moves of one unit put the touch points 10 pixels apart, at columns 20, 30 and so on
        // to 80. The pen reaches less than 5 pixels, as row 30 staying clean shows, so columns
        // such as 25 turn red only if the points are joined.
        world.Touch(0).AtWorld(new Vector2(-3f, 2f)).Hold().MoveToWorld(new Vector2(3f, 2f), 6).Release();
        for (int x = 20; x <= 80; x += 5)
        {
            Assert.Equal(Red, At(board, x, 25));
        }

        Assert.Equal(Clean, At(board, 50, 30));
        Assert.Contains("chalk writing sound_1Sec", scene.Audio.StartedClips());

        Assert.True(blue.OnTap(Vector2.Zero, 0));
        // The tapped marker rises and the one picked before sinks back; the steps give both time
        // to arrive.
        world.Step(30);
        Assert.Equal(-2.5f, blue.LocalPosition.Y, 3);
        Assert.Equal(-3f, red.LocalPosition.Y, 3);
        world.Touch(0).AtWorld(new Vector2(-3f, 3f)).Hold().MoveToWorld(new Vector2(3f, 3f), 6).Release();
        Assert.Equal(Blue, At(board, 50, 35));

        white.OnTap(Vector2.Zero, 0);
        world.Step(30);
        // World y 2.6 is row 31, between the red stroke on row 25 and the blue one on row 35. One
        // pass clears both, so the duster must reach at least 6 pixels, further than the pen.
        world.Touch(0).AtWorld(new Vector2(-3f, 2.6f)).Hold().MoveToWorld(new Vector2(3f, 2.6f), 12).Release();
        for (int x = 20; x <= 80; x += 5)
        {
            Assert.Equal(Clean, At(board, x, 25));
            Assert.Equal(Clean, At(board, x, 35));
        }

        Assert.Contains("duster sound01sec", scene.Audio.StartedClips());
        Assert.NotNull(green);
    }

    [Fact]
    public void Leaving_the_board_breaks_the_stroke_and_the_sound_does_not_restart_while_one_plays()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        scene.Prime("chalk writing sound_1Sec");
        Drawable board = Board(scene, "Board", new Vector3(0f, 2f, 10f), Picture());

        board.Drawing(new Vector2(-3f, 2f));
        board.Drawing(new Vector2(-2f, 2f));
        // No frame passes between the two calls, so the clip of the first is still playing at the
        // second and must not be started again.
        Assert.Single(scene.Audio.StartedClips(), c => c == "chalk writing sound_1Sec");
        board.Drawing(new Vector2(-20f, 2f));
        // Zero stands for no stroke in progress. Without this reset the next point, at column 80,
        // would be joined to column 30 and paint across column 50.
        Assert.Equal(Vector2.Zero, board.previous_drag_position);
        board.Drawing(new Vector2(3f, 2f));

        Assert.Equal(Clean, At(board, 50, 25));
        Assert.Equal(Red, At(board, 80, 25));
    }

    [Fact]
    public void Marks_near_the_edges_keep_to_the_picture_and_pixel_zero_starts_a_new_stroke()
    {
        using World world = GameTestWorld.Create();
        FurnitureScene scene = FurnitureScene.Create(world);
        Drawable board = Board(scene, "Board", new Vector3(0f, 2f, 10f), Picture());

        // Columns past the right edge are skipped and rows past the top dropped: nothing wraps to row 0.
        board.MarkPixelsToColour(new Vector2(99f, 49f), 3, new Color(1f, 0f, 0f, 1f));
        // Row 50 is one past the top and would be index 5000, just beyond the last pixel, while
        // column -1 of row 0 would be index -1. Both calls must be ignored without throwing.
        board.MarkPixelToChange(0, 50, Red);
        board.MarkPixelToChange(-1, 0, Red);
        // A reach of 3 around (99, 49) leaves columns 96 to 99 and rows 46 to 49 on the picture: 4
        // × 4 = 16.
        Assert.Equal(16, Reds(board));
        Assert.Equal(Red, At(board, 96, 46));

        // Around (98, 48) the same reach covers columns and rows from 95 and 45 up to the edges,
        // which takes in the whole red corner.
        board.MarkPixelsToColour(new Vector2(98f, 48f), 3, White);
        Assert.Equal(0, Reds(board));

        // This point maps to pixel (0, 0), and that position equals the zero that means no stroke.
        // The next point therefore begins afresh at column 20, and column 10 stays clean.
        board.PenBrush(new Vector2(-5f, -0.5f));
        Assert.Equal(Red, At(board, 0, 0));
        Assert.Equal(Vector2.Zero, board.previous_drag_position);
        board.PenBrush(new Vector2(-3f, -0.5f));
        Assert.Equal(Clean, At(board, 10, 0));
        Assert.Equal(Red, At(board, 20, 0));
    }

    /// <summary>
    /// Counts over the whole texture, so a mark that wrapped round to another row would show up
    /// wherever it landed.
    /// </summary>
    private static int Reds(Drawable board)
    {
        int count = 0;
        foreach (Color32 pixel in Expect.NotNull(board.drawable_texture).Pixels32)
        {
            count += pixel == Red ? 1 : 0;
        }

        return count;
    }
}
