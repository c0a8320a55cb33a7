using BenchmarkDotNet.Attributes;
using PlayIsles.Host.Display;

namespace PlayIsles.Host.Bench;

/// <summary>Encoding one frame's display list of a 500-sprite scene: the work the host does after every frame it sends.</summary>
[MemoryDiagnoser]
public class DisplayListBenchmarks
{
    private SpriteScene scene = null!;
    private DisplayListEncoder encoder = null!;
    private ByteWriter output = null!;

    [GlobalSetup]
    public void Setup()
    {
        scene = new SpriteScene();
        encoder = new DisplayListEncoder(new AssetTable());
        output = new ByteWriter(64 * 1024);
        encoder.Capture(scene.World);
        encoder.WriteKeyframe(output);
    }

    [GlobalCleanup]
    public void Cleanup() => scene.Dispose();

    /// <summary>Every sprite moved: the largest delta a frame can need.</summary>
    [Benchmark]
    public int EveryoneMoved()
    {
        scene.MoveAll();
        encoder.Capture(scene.World);
        encoder.WriteDelta(output);
        return output.Length;
    }

    /// <summary>One sprite dragged, the rest still.</summary>
    [Benchmark]
    public int OneMoved()
    {
        scene.MoveOne();
        encoder.Capture(scene.World);
        encoder.WriteDelta(output);
        return output.Length;
    }

    /// <summary>Nothing changed: the "same as before" marker.</summary>
    [Benchmark]
    public int NothingChanged()
    {
        encoder.Capture(scene.World);
        encoder.WriteDelta(output);
        return output.Length;
    }

    /// <summary>The whole picture, for a page that has just connected.</summary>
    [Benchmark]
    public int Keyframe()
    {
        encoder.Capture(scene.World);
        encoder.WriteKeyframe(output);
        return output.Length;
    }
}
