namespace PlayIsles.Engine;

/// <summary>
/// The shape of a node tree as <see cref="NodeCloner"/> copies it, worked out once: every node and
/// component in the order the copy creates them (a node, its components, then its children), what
/// each copy is made with, and where each original sits in that order, so that a copy maps
/// references by position instead of filling a dictionary of its own. A plan holds no values: names,
/// flags, transforms and fields are read from the originals at every copy. It is immutable once
/// built; <see cref="Matches(SceneNode)"/> tells whether the tree still has the shape it was built from.
/// </summary>
internal sealed class ClonePlan
{
    private ClonePlan(Step[] steps, Dictionary<EngineObject, int> slots)
    {
        Steps = steps;
        Slots = slots;
    }

    /// <summary>The nodes and components of the tree, in creation order.</summary>
    public Step[] Steps { get; }

    /// <summary>Where each original sits in <see cref="Steps"/>.</summary>
    public Dictionary<EngineObject, int> Slots { get; }

    public static ClonePlan Build(SceneNode root)
    {
        var steps = new List<Step>();
        Add(root, -1, steps);
        var slots = new Dictionary<EngineObject, int>(steps.Count, ReferenceEqualityComparer.Instance);
        for (int i = 0; i < steps.Count; i++)
        {
            slots[steps[i].Original] = i;
        }

        return new ClonePlan([.. steps], slots);
    }

    /// <summary>True while the tree under <paramref name="root"/> has the nodes and components, in order, the plan was built from.</summary>
    public bool Matches(SceneNode root)
    {
        int next = 0;
        return Matches(root, ref next) && next == Steps.Length;
    }

    private bool Matches(SceneNode node, ref int next)
    {
        if (next >= Steps.Length || !ReferenceEquals(Steps[next].Original, node))
        {
            return false;
        }

        next++;
        foreach (Component component in node.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            if (next >= Steps.Length || !ReferenceEquals(Steps[next].Original, component) || Steps[next].Type != component.GetType())
            {
                return false;
            }

            next++;
        }

        foreach (SceneNode child in node.ChildList)
        {
            if (!child.IsDestroyed && !Matches(child, ref next))
            {
                return false;
            }
        }

        return true;
    }

    private static void Add(SceneNode node, int parent, List<Step> steps)
    {
        int self = steps.Count;
        steps.Add(new Step(node, parent, null, null, null));
        foreach (Component component in node.ComponentList)
        {
            if (!component.IsDestroyed)
            {
                Type type = component.GetType();
                steps.Add(new Step(component, self, type, SceneNode.KindOf(type), NodeCloner.CopierOf(type)));
            }
        }

        foreach (SceneNode child in node.ChildList)
        {
            if (!child.IsDestroyed)
            {
                Add(child, self, steps);
            }
        }
    }

    /// <summary>
    /// One original: a node (no <see cref="Type"/>; <see cref="Owner"/> is its parent's step, -1 for
    /// the root) or a component of that type (<see cref="Owner"/> is its node's step), with what its
    /// copy is made, filled and scheduled with.
    /// </summary>
    internal readonly record struct Step(
        EngineObject Original,
        int Owner,
        Type? Type,
        ComponentKind? Kind,
        Action<NodeCloner, object, object, int>? CopyFields);
}
