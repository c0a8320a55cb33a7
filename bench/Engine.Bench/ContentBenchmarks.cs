using System.Globalization;
using System.Numerics;
using System.Text;
using BenchmarkDotNet.Attributes;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Engine.Bench;

/// <summary>
/// Instantiating a 50-node template (5 levels of 7 nodes, a mover and a label on every node,
/// references inside the tree), and parsing and building a 2,000-node scene document.
/// </summary>
[MemoryDiagnoser]
public class ContentBenchmarks
{
    private World world = null!;
    private Template template = null!;
    private string sceneText = string.Empty;
    private readonly List<SceneNode> copies = new(64);

    [GlobalSetup]
    public void Setup()
    {
        world = new World();
        world.Types.Register(typeof(BenchMover));
        world.Types.Register(typeof(BenchLabel));
        template = Template.FromDocument(NodeDocument.Parse(TemplateText(), "bench.template.json"), new DocumentSerializer(world));
        sceneText = SceneText(roots: 20, nodesPerRoot: 100);

        // Steady state: the copy and read paths compiled at their final tier before measuring.
        for (int i = 0; i < 4000; i++)
        {
            InstantiateAndDestroy50NodeTemplate();
        }

        for (int i = 0; i < 20; i++)
        {
            ParseAndBuild2000NodeScene();
        }

        DestroyAll();
    }

    [GlobalCleanup]
    public void Cleanup() => world.Dispose();

    /// <summary>
    /// One copy, live in the active scene, its creation callbacks run. The copies of an iteration
    /// are destroyed (and a frame runs, pruning the world's update lists) outside the measurement.
    /// </summary>
    [Benchmark]
    [InvocationCount(64)]
    public SceneNode Instantiate50NodeTemplate()
    {
        SceneNode copy = world.Instantiate(template);
        copies.Add(copy);
        return copy;
    }

    [IterationCleanup(Target = nameof(Instantiate50NodeTemplate))]
    public void DestroyCopies() => DestroyAll();

    /// <summary>The same with the copy's destruction and a share of a frame inside the measurement: every 8 copies are destroyed and a frame runs.</summary>
    [Benchmark]
    public SceneNode InstantiateAndDestroy50NodeTemplate()
    {
        SceneNode copy = world.Instantiate(template);
        copies.Add(copy);
        if (copies.Count == 8)
        {
            DestroyAll();
        }

        return copy;
    }

    /// <summary>Parse the text, build 2,000 nodes and 4,000 components into a scene that is not live, then throw them away.</summary>
    [Benchmark]
    public int ParseAndBuild2000NodeScene()
    {
        var scene = new Scene("Bench", -1);
        IReadOnlyList<SceneNode> roots = new DocumentSerializer(world).ReadScene(NodeDocument.Parse(sceneText, "bench.scene.json"), scene);
        int count = roots.Count;
        foreach (SceneNode root in roots)
        {
            world.DestroyImmediate(root);
        }

        world.Step();
        return count;
    }

    private static string TemplateText()
    {
        // 1 + 7 + 7*6 = 50 nodes.
        var text = new StringBuilder();
        text.Append(Node("Root", "", children: () =>
        {
            var level = new StringBuilder();
            for (int i = 0; i < 7; i++)
            {
                string name = "Branch" + i.ToString(CultureInfo.InvariantCulture);
                level.Append(i > 0 ? "," : string.Empty).Append(Node(name, name, children: () =>
                {
                    var leaves = new StringBuilder();
                    for (int j = 0; j < 6; j++)
                    {
                        leaves.Append(j > 0 ? "," : string.Empty).Append(Node("Leaf" + j.ToString(CultureInfo.InvariantCulture), name, children: null));
                    }

                    return leaves.ToString();
                }));
            }

            return level.ToString();
        }));
        return text.ToString();
    }

    private static string Node(string name, string target, Func<string>? children)
    {
        string childList = children is null ? string.Empty : ", \"children\": [" + children() + "]";
        return $$$"""
            {"name": "{{{name}}}", "position": [1.5, 2, 0], "components": [
              {"type": "BenchMover", "fields": {"speed": 2.5, "direction": [1, 0, 0], "target": {"node": "{{{target}}}"}, "waypoints": [[0, 0, 0], [1, 1, 0]]}},
              {"type": "BenchLabel", "fields": {"text": "{{{name}}}", "size": 12, "visible": true}}
            ]{{{childList}}}
            """ + "}";
    }

    private static string SceneText(int roots, int nodesPerRoot)
    {
        var text = new StringBuilder("{\"name\": \"Bench\", \"roots\": [");
        for (int r = 0; r < roots; r++)
        {
            string root = "Root" + r.ToString(CultureInfo.InvariantCulture);
            text.Append(r > 0 ? "," : string.Empty).Append("{\"name\": \"").Append(root).Append("\", \"children\": [");
            for (int n = 1; n < nodesPerRoot; n++)
            {
                string name = "Node" + n.ToString(CultureInfo.InvariantCulture);
                text.Append(n > 1 ? "," : string.Empty).Append(Node(name, root, children: null).Replace($"{{\"node\": \"{root}\"}}", $"{{\"node\": \"{root}/{name}\"}}", StringComparison.Ordinal));
            }

            text.Append("], \"components\": [{\"type\": \"BenchLabel\", \"fields\": {\"text\": \"root\"}}, {\"type\": \"BenchMover\"}]}");
        }

        return text.Append("]}").ToString();
    }

    private void DestroyAll()
    {
        foreach (SceneNode old in copies)
        {
            world.DestroyImmediate(old);
        }

        copies.Clear();
        world.Step();
    }

    internal sealed class BenchMover : Component
    {
        public float speed = 1f;
        public Vector3 direction = Vector3.UnitX;
#pragma warning disable CS0649 // set from documents only
        public SceneNode? target;
#pragma warning restore CS0649
        public List<Vector3> waypoints = [];

        protected internal override void OnUpdate() => Node.LocalPosition += direction * speed * World.Clock.Delta;
    }

    internal sealed class BenchLabel : Component
    {
        public string text = string.Empty;
        public int size = 10;
        public bool visible = true;
    }
}
