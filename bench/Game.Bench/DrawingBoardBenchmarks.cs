using System.Numerics;
using BenchmarkDotNet.Attributes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Maths;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Game.Bench;

/// <summary>
/// One drag step of the pen on a board of 1024 × 1024 pixels (10.24 units at 100 pixels a unit)
/// in a play-mode scene: the finger moves 20 pixels a step, back and forth across the middle, so
/// every step paints a 20-pixel segment of the pen's 7 × 7 square and hands the texture one patch.
/// Goal: nothing allocated and under 1 ms a step.
/// </summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark runner owns the lifetime: the global cleanup disposes the world.")]
public class DrawingBoardBenchmarks
{
    private const int Side = 1024;
    private const int PointerId = 0;

    private World world = null!;
    private Drawable board = null!;
    private bool forth;

    [GlobalSetup]
    public void SetUp()
    {
        world = new World(new WorldOptions());
        world.Types.Register(typeof(Drawable).Assembly);
        using World.Scope scope = world.Enter();
        BenchScene.Create(world, new Vector3(0f, -30f, 50f), root =>
        {
            SceneNode node = world.CreateNode("Board", root);
            node.LocalPosition = new Vector3(0f, 0f, 10f);
            node.AddComponent<BoxCollider>().Size = new Vector2(Side / 100f, Side / 100f);
            node.AddComponent<SpriteRenderer>().Sprite = new Sprite(new Texture(Side, Side, "Board"), new Rect(0f, 0f, Side, Side), new Vector2(0.5f, 0.5f), 100f);
            board = node.AddComponent<Drawable>();
            board.isStatic = true;
            board.Reset_Colour = new Color(1f, 1f, 1f, 1f);
        });

        if (board.drawable_texture is not { Width: Side, Height: Side })
        {
            throw new InvalidOperationException("The board did not start on its own texture.");
        }

        board.OnPointerDown(Vector2.Zero, PointerId);
        board.OnPointerDrag(new Vector2(0.2f, 0f), PointerId);
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void PenDragStep()
    {
        forth = !forth;
        board.OnPointerDrag(new Vector2(forth ? 0f : 0.2f, 0f), PointerId);
    }
}
