using BenchmarkDotNet.Attributes;
using PlayIsles.Engine.Animation;
using PlayIsles.Engine.Rendering;

namespace PlayIsles.Engine.Bench;

/// <summary>Per-frame cost of keyframed clips: 200 animators, each sampling a looping clip of 20 curves over a five-part rig.</summary>
[MemoryDiagnoser]
public class ClipBenchmarks
{
    private const float Frame = 1f / 60f;
    private static readonly string[] Parts = ["Body", "Body/Head", "Body/LeftArm", "Body/RightArm", "Body/LeftArm/Hand"];

    private World world = null!;
    private Animator[] animators = [];

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        using World.Scope scope = world.Enter();
        var clip = new AnimationClip { Name = "Dance", length = 2f, loop = true };
        for (int p = 0; p < Parts.Length; p++)
        {
            float phase = p * 0.1f;
            clip.AddCurve(Parts[p], ClipProperty.PositionX).Key(0f, 0f).Key(0.5f + phase, 0.3f).Key(1.5f, -0.3f).Key(2f, 0f);
            clip.AddCurve(Parts[p], ClipProperty.PositionY).Key(0f, 0f).Key(1f, 0.2f).Key(2f, 0f);
            clip.AddCurve(Parts[p], ClipProperty.RotationZ).Key(0f, -15f).Key(1f - phase, 15f).Key(2f, -15f);
            clip.AddCurve(Parts[p], ClipProperty.Alpha).Key(0f, 1f).Key(1f, 0.5f).Key(2f, 1f);
        }

        var controller = new AnimatorController { Name = "Dancer" };
        controller.AddLayer("Base").AddState("Dance", clip);

        animators = new Animator[200];
        for (int i = 0; i < animators.Length; i++)
        {
            SceneNode root = world.CreateNode("dancer");
            SceneNode body = world.CreateNode("Body", root);
            SceneNode leftArm = world.CreateNode("LeftArm", body);
            world.CreateNode("Head", body).AddComponent<SpriteRenderer>();
            world.CreateNode("RightArm", body).AddComponent<SpriteRenderer>();
            world.CreateNode("Hand", leftArm).AddComponent<SpriteRenderer>();
            body.AddComponent<SpriteRenderer>();
            leftArm.AddComponent<SpriteRenderer>();
            animators[i] = root.AddComponent<Animator>();
            animators[i].Controller = controller;

            // Spread the animators over the clip so their keys differ.
            animators[i].Play("Dance", 0, i / 200f);
        }

        for (int i = 0; i < 120; i++)
        {
            SampleTwoHundredAnimators();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>One frame: every animator moves on and samples and writes its 20 curves.</summary>
    [Benchmark]
    public void SampleTwoHundredAnimators()
    {
        for (int i = 0; i < animators.Length; i++)
        {
            animators[i].Advance(Frame);
        }
    }
}
