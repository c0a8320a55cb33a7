using System.Numerics;
using BenchmarkDotNet.Attributes;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Input;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.UI;

namespace PlayIsles.Engine.Bench;

/// <summary>UI events wired in content: clicks with constant arguments, and a slider on a world-space canvas dragged by a finger.</summary>
[MemoryDiagnoser]
public class UiEventBenchmarks
{
    private World world = null!;
    private Button[] buttons = [];
    private int frame;

    [GlobalSetup]
    public void Setup()
    {
        world = new World(new WorldOptions { ScreenWidth = 1000, ScreenHeight = 1000 });
        using World.Scope scope = world.Enter();
        world.Types.Register(typeof(BenchReceiver));
        SceneNode camera = world.CreateNode("camera");
        camera.Tag = Camera.MainCameraTag;
        camera.LocalPosition = new Vector3(0f, 0f, -10f);
        camera.AddComponent<Camera>().OrthographicSize = 5f;
        SceneNode receiver = world.CreateNode("receiver");
        receiver.AddComponent<BenchReceiver>();

        SceneNode overlay = world.CreateNode("overlay");
        overlay.AddComponent<Canvas>();
        buttons = new Button[100];
        for (int i = 0; i < buttons.Length; i++)
        {
            SceneNode node = world.CreateNode("button", overlay);
            node.AddComponent<UiRect>();
            buttons[i] = node.AddComponent<Button>();
            buttons[i].OnClick.PersistentCalls.Add(new PersistentCall
            {
                target = receiver,
                type = nameof(BenchReceiver),
                method = nameof(BenchReceiver.Count),
                argument = PersistentArgument.Int,
                intArgument = i,
            });
        }

        // A slider 8 world units wide hung under the camera, wired to hand its value on.
        SceneNode panel = world.CreateNode("panel", camera);
        panel.LocalPosition = new Vector3(0f, 0f, 10f);
        panel.LocalScale = new Vector3(0.01f, 0.01f, 1f);
        panel.AddComponent<UiRect>().SizeDelta = new Vector2(800f, 100f);
        panel.AddComponent<Canvas>().RenderMode = CanvasRenderMode.WorldSpace;
        SceneNode track = world.CreateNode("track", panel);
        UiRect rect = track.AddComponent<UiRect>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        track.AddComponent<Image>();
        track.AddComponent<Slider>().OnValueChanged.PersistentCalls.Add(new PersistentCall
        {
            target = receiver,
            type = nameof(BenchReceiver),
            method = nameof(BenchReceiver.Level),
            argument = PersistentArgument.Dynamic,
        });
        world.Input.Press(0, new Vector2(150f, 500f));
        for (int i = 0; i < 120; i++)
        {
            ClickHundredWiredButtons();
            DragAcrossAWorldSpaceSlider();
        }

        BenchReceiver heard = receiver.GetComponent<BenchReceiver>()!;
        if (heard.Total == 0 || heard.Last <= 0f)
        {
            throw new InvalidOperationException("The wired calls were not made: the benchmark would measure nothing.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    [Benchmark]
    public void ClickHundredWiredButtons()
    {
        using World.Scope scope = world.Enter();
        for (int i = 0; i < buttons.Length; i++)
        {
            buttons[i].Click();
        }
    }

    /// <summary>One frame of a held finger moving along the slider: its value changes and is handed on.</summary>
    [Benchmark]
    public void DragAcrossAWorldSpaceSlider()
    {
        frame = (frame + 1) % 600;
        world.Input.Move(0, new Vector2(150f + frame, 500f));
        world.Step();
    }
}
