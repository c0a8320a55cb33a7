using PlayIsles.Engine;
using PlayIsles.Engine.Platform;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;
using PlayIsles.Host.Display;

namespace PlayIsles.Host.Tests.Display;

/// <summary>
/// A test world of 800 × 600 with a camera of orthographic size 5 at the origin (60 pixels a unit, the
/// origin at (400, 300)), and an encoder whose messages are read back as the page reads them.
/// </summary>
public sealed class EncodedWorld : IDisposable
{
    private readonly DisplayListEncoder encoder;
    private readonly ByteWriter output = new();

    public EncodedWorld(SortingLayerOrder? layers = null)
    {
        encoder = new DisplayListEncoder(Assets, layers);
        SceneNode cameraNode = World.CreateNode("Main Camera");
        cameraNode.Tag = Camera.MainCameraTag;
        cameraNode.AddComponent<Camera>().OrthographicSize = 5f;
    }

    public World World { get; } = TestWorld.Create(new WorldOptions { ScreenWidth = 800, ScreenHeight = 600 });

    public AssetTable Assets { get; } = new();

    public DisplayMessage Keyframe()
    {
        encoder.Capture(World);
        encoder.WriteKeyframe(output);
        return DisplayMessage.Read(output.WrittenSpan);
    }

    public DisplayMessage Delta()
    {
        encoder.Capture(World);
        encoder.WriteDelta(output);
        return DisplayMessage.Read(output.WrittenSpan);
    }

    public void Dispose() => World.Dispose();
}
