using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlayIsles.Engine;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Rendering;
using PlayIsles.Host.Display;

namespace PlayIsles.Host.Bench;

/// <summary>
/// One frame of finger painting on a 1024 × 1024 texture made at run time: a stroke 20 pixels long
/// (diagonal) with a round brush 20 pixels across, marked, applied, and the frame's display message
/// holding its patch encoded.
/// </summary>
[MemoryDiagnoser]
public class BrushStrokeBenchmarks
{
    public const int Side = 1024;
    public const int StrokeLength = 20;
    public const int BrushDiameter = 20;

    private static readonly Color32 Chalk = new(240, 240, 230);
    private static readonly Color32 Board = new(30, 60, 40);

    private World world = null!;
    private Texture texture = null!;
    private DisplayListEncoder encoder = null!;
    private ByteWriter output = null!;
    private Color32[] workingCopy = null!;
    private int stroke;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { ScreenWidth = 1920, ScreenHeight = 1080 });
        SceneNode cameraNode = world.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.LocalPosition = new Vector3(0f, 0f, -10f);
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;
        texture = new Texture(Side, Side, "board");
        texture.Pixels32.Fill(Board);
        texture.Apply();
        SpriteRenderer renderer = world.CreateNode("Board").AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(texture, new Rect(0f, 0f, Side, Side), new Vector2(0.5f, 0.5f), 128f);
        encoder = new DisplayListEncoder(new AssetTable());
        output = new ByteWriter(8 * 1024 * 1024);
        workingCopy = new Color32[Side * Side];
        encoder.Capture(world);
        encoder.WriteKeyframe(output);
        for (int i = 0; i < 64; i++)
        {
            StrokeAndPatch();
            StrokeThroughAWholeCopy();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>The brush paints into the texture's own pixels and marks its box.</summary>
    [Benchmark]
    public int StrokeAndPatch()
    {
        (int x, int y) = NextStart();
        RectInt box = Paint(texture.Pixels32, x, y);
        texture.MarkDirty(box);
        texture.Apply();
        encoder.Capture(world);
        encoder.WriteDelta(output);
        return output.Length;
    }

    /// <summary>
    /// The same stroke the way a board that keeps a working copy does it: the whole texture read into the
    /// copy, painted there, written back whole; the texture finds the changed box itself.
    /// </summary>
    [Benchmark]
    public int StrokeThroughAWholeCopy()
    {
        (int x, int y) = NextStart();
        texture.GetPixels32(workingCopy);
        Paint(workingCopy, x, y);
        texture.SetPixels32(workingCopy);
        texture.Apply();
        encoder.Capture(world);
        encoder.WriteDelta(output);
        return output.Length;
    }

    /// <summary>The size of the message one stroke produces, for the README.</summary>
    public int MessageBytesOfOneStroke() => StrokeAndPatch();

    private (int X, int Y) NextStart()
    {
        // Strokes wander over the board, alternating colour so every stroke changes pixels.
        stroke++;
        int x = 40 + (stroke * 97 % (Side - 100));
        int y = 40 + (stroke * 61 % (Side - 100));
        return (x, y);
    }

    /// <summary>Stamps the round brush at every pixel of the diagonal stroke; returns the box it covered.</summary>
    private RectInt Paint(Span<Color32> pixels, int x0, int y0)
    {
        Color32 colour = stroke % 2 == 0 ? Chalk : Board;
        const int Radius = BrushDiameter / 2;
        for (int step = 0; step <= StrokeLength; step++)
        {
            int cx = x0 + step;
            int cy = y0 + step;
            for (int dy = -Radius; dy < Radius; dy++)
            {
                int half = (int)MathF.Sqrt((Radius * Radius) - (dy * dy));
                pixels.Slice(((cy + dy) * Side) + cx - half, 2 * half).Fill(colour);
            }
        }

        return new RectInt(x0 - Radius, y0 - Radius, StrokeLength + BrushDiameter, StrokeLength + BrushDiameter);
    }
}
