/*
 * Holds a scene tree in which each node has an ordered child list, a component list, an active
 * flag and a transform. The local position, rotation and scale are the stored truth; world values
 * are caches. A change marks the node and its subtree stale through MarkTransformDirty, and the
 * next read of a world value rebuilds them through UpdateWorld, parents first. Adding a component
 * looks up a cached ComponentKind, creates the instance, lists it and hands it to the world's
 * Lifecycle. Moves in the tree change the links first and then ask Lifecycle to refresh the active
 * state, because that state depends on the parent and the scene.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine;

/// <summary>
/// A node of a scene tree: name, tag, layer, active flag, ordered children, components and a
/// transform (position, rotation and scale, local and world).
/// </summary>
public sealed class SceneNode : EngineObject
{
    /// <summary>
    /// Reflection results for SendMessageUpwards, keyed by component type, method name and whether
    /// an argument is passed. A null result is kept too, so a type without the method is not
    /// searched again. It is static and so shared between worlds, hence the concurrent dictionary.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> MessageTargets = new();
    private static readonly ConcurrentDictionary<Type, ComponentKind> Kinds = new();

    /// <summary>
    /// The list order is the sibling order. Root nodes are ordered by their scene's root list
    /// instead.
    /// </summary>
    private readonly List<SceneNode> children = [];
    private readonly List<Component> components = [];
    private SceneNode? parent;
    private Scene? scene;
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActiveInHierarchy. Reading it does not recompute anything, so a
    /// change of activeSelf, parent or scene has to be followed by a refresh.
    /// </summary>
    private bool activeInHierarchy;

    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    /// <summary>
    /// Invariant: when this is true, it is true for the whole subtree. MarkTransformDirty relies on
    /// that to stop early, and UpdateWorld keeps it by cleaning the parent before the node. A new
    /// node starts dirty and has no children, so it fits the rule.
    /// </summary>
    private bool worldDirty = true;
    private long worldVersion;
    private string tag = "Untagged";
    private int layer;
    /// <summary>
    /// Separate from worldDirty so that the matrix is inverted when WorldToLocal is read, not on
    /// each rebuild of the world transform.
    /// </summary>
    private bool inverseDirty = true;
    private Matrix4x4 localToWorld;
    private Matrix4x4 worldToLocal;
    private Quaternion worldRotation;
    private Vector3 worldScale;

    /// <summary>Creates a root node in the current world's active scene.</summary>
    public SceneNode(string name = "Node")
        : this(World.Current, name, null, World.Current.Scenes.ActiveScene)
    {
    }

    /// <summary>Creates a node under <paramref name="parent"/>.</summary>
    public SceneNode(string name, SceneNode parent)
        : this(parent?.World ?? throw new ArgumentNullException(nameof(parent)), name, parent, null)
    {
    }

    /// <summary>
    /// A parent takes precedence over a scene, and the node then joins the parent's scene. With
    /// both null the node belongs to no scene and stays inactive until it is placed in one.
    /// </summary>
    internal SceneNode(World world, string name, SceneNode? parent, Scene? scene)
        : base(world, name)
    {
        if (parent is not null)
        {
            this.parent = parent;
            this.scene = parent.scene;
            parent.children.Add(this);
        }
        else if (scene is not null)
        {
            this.scene = scene;
            scene.AddRoot(this);
        }

        // Runs after the links are set because it reads parent and scene. Setting the field is
        // enough here: the node has no components or children yet that depend on it.
        activeInHierarchy = ComputeActiveInHierarchy();
        world.TransformVersion++;
    }

    /// <summary>The node's tag; the main camera is the one whose node is tagged <c>Camera.MainCameraTag</c>.</summary>
    public string Tag
    {
        get => tag;
        set => SetDrawn(ref tag, value);
    }

    /// <summary>The node's physics layer; the queries find its colliders under the new one from the next query on.</summary>
    public int Layer
    {
        get => layer;
        set
        {
            if (layer == value)
            {
                return;
            }

            layer = value;
            // The count spares nodes without registered colliders a walk over their components.
            if (ColliderProxies > 0)
            {
                MarkCollidersMoved();
            }
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeInHierarchy;

    public SceneNode? Parent => parent;

    public Scene? Scene => scene;

    /// <summary>
    /// A live view of the list, not a copy. Adding or removing a child while a foreach runs over it
    /// makes the enumeration throw, so take a copy first if the loop changes the tree.
    /// </summary>
    public IReadOnlyList<SceneNode> Children => children;

    public int ChildCount => children.Count;

    public IReadOnlyList<Component> Components => components;

    public SceneNode Root
    {
        get
        {
            SceneNode node = this;
            while (node.parent is not null)
            {
                node = node.parent;
            }

            return node;
        }
    }

    public int SiblingIndex
    {
        // Position among the parent's children, or among the scene's roots for a parentless node.
        // A node with neither reports 0.
        get => parent is not null ? parent.children.IndexOf(this) : scene?.IndexOfRoot(this) ?? 0;
        set
        {
            List<SceneNode>? siblings = parent?.children ?? scene?.Roots;
            if (siblings is null)
            {
                return;
            }

            // Removing first makes the value the final index, and the clamp then uses the
            // shortened count. In [A, B, C], setting A to 2 leaves [B, C], allows 0 to 2, and
            // gives [B, C, A]. Negative values go to the front and large ones to the end.
            siblings.Remove(this);
            siblings.Insert(Math.Clamp(value, 0, siblings.Count), this);
            World.NoteDrawChange();
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            // Setting what the node already holds (an eased value that has arrived) dirties nothing below it.
            if (SameBits(localPosition, value))
            {
                return;
            }

            localPosition = value;
            MarkTransformDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            // Normalised before the comparison because the stored value is normalised too.
            // Otherwise a scaled form of the same rotation would count as a change and dirty the
            // subtree.
            Quaternion normalized = Quaternion.Normalize(value);
            if (SameBits(localRotation, normalized))
            {
                return;
            }

            localRotation = normalized;
            MarkTransformDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (SameBits(localScale, value))
            {
                return;
            }

            localScale = value;
            MarkTransformDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(localRotation);
        set => LocalRotation = Quat.Euler(value.X, value.Y, value.Z);
    }

    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return localToWorld.Translation;
        }
        // A root's local space is world space. Below a parent the point goes through the parent's
        // inverse matrix, which brings the parent's world transform up to date first.
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return worldRotation;
        }
        // Undoes the parent's rotation: UpdateWorld computes world = parent * local, so local =
        // inverse(parent) * world. The order of the factors matters, as quaternion products do not
        // commute.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value.X, value.Y, value.Z);
    }

    /// <summary>The product of the scales up the chain (exact without skew, which 2D scenes do not have).</summary>
    public Vector3 WorldScale
    {
        get
        {
            UpdateWorld();
            return worldScale;
        }
    }

    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            // Must come before the inverseDirty test, because a rebuild of the world matrix sets
            // that flag.
            UpdateWorld();
            if (inverseDirty)
            {
                if (!Matrix4x4.Invert(localToWorld, out worldToLocal))
                {
                    // A matrix with a zero scale on some axis has no inverse. Identity then lets
                    // InverseTransformPoint return the point unchanged instead of NaN values.
                    worldToLocal = Matrix4x4.Identity;
                }

                inverseDirty = false;
            }

            return worldToLocal;
        }
    }

    /// <summary>
    /// Taken from the rotation alone, so its length stays 1 up to rounding whatever the scale is,
    /// and a negative scale does not flip it.
    /// </summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocal);

    /// <summary>
    /// Directions are rotated but neither moved nor scaled, unlike TransformPoint, which applies
    /// the full matrix.
    /// </summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // The order of the two does not matter: each setter converts through the parent, and
        // neither reads the node's other value.
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Turns the node about its z axis by <paramref name="degrees"/>.</summary>
    public void RotateZ(float degrees) => LocalRotation = localRotation * Quat.Euler(0, 0, degrees);

    public SceneNode GetChild(int index) => children[index];

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>
    /// The setter clamps this to the end of the list.
    /// </summary>
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>
    /// The walk starts at the node itself, so a node counts as its own child here. SetParent
    /// depends on that to refuse making a node its own parent. A null ancestor gives false.
    /// </summary>
    public bool IsChildOf(SceneNode? ancestor)
    {
        for (SceneNode? node = this; node is not null; node = node.parent)
        {
            if (ReferenceEquals(node, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A direct child by name (inactive ones included), or a path of names separated by '/'.</summary>
    public SceneNode? FindChild(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Contains('/', StringComparison.Ordinal))
        {
            // Each part is looked up below the node found for the part before it. Empty parts are
            // dropped, so "a//b" equals "a/b" and "/" gives this node. The first match at each
            // level is final: with two children named "a", "a/b" looks for "b" under the first
            // one.
            SceneNode? current = this;
            foreach (string part in name.Split('/', StringSplitOptions.RemoveEmptyEntries))
            {
                current = current.FindChild(part);
                if (current is null)
                {
                    return null;
                }
            }

            return current;
        }

        foreach (SceneNode child in children)
        {
            if (!child.IsDestroyed && string.Equals(child.Name, name, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        // Written before the refresh because ComputeActiveInHierarchy reads it.
        activeSelf = value;
        World.Lifecycle.RefreshActive(this);
    }

    /// <summary>Moves the node under <paramref name="newParent"/> (or to its scene's roots), appended last.</summary>
    public void SetParent(SceneNode? newParent, bool keepWorld = true)
    {
        // Naming the current parent again changes nothing, not even the sibling position.
        if (ReferenceEquals(newParent, parent) || IsDestroyed)
        {
            return;
        }

        // Rejects this node as well as its descendants. A cycle would make the loops that climb
        // the parent links run forever.
        if (newParent is not null && newParent.IsChildOf(this))
        {
            World.Log.Error($"Cannot parent '{Name}' under its own descendant '{newParent.Name}'.");
            return;
        }

        // Read while the old parent is still linked, since all three derive from it. After the
        // links change, these values could no longer be computed.
        Vector3 worldPosition = Position;
        Quaternion rotation = Rotation;
        Vector3 scale = WorldScale;

        // Must run before parent is overwritten, because Detach uses that field to find the list
        // to leave.
        Detach();
        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            SetScene(newParent.scene);
        }
        else
        {
            // The scene field was not cleared, so the node becomes a root of the scene it was
            // already in.
            scene?.AddRoot(this);
        }

        if (keepWorld)
        {
            if (newParent is null)
            {
                // The fields are written directly and not through the setters, so the subtree is
                // marked once below instead of up to three times.
                localPosition = worldPosition;
                localRotation = rotation;
                localScale = scale;
            }
            else
            {
                Vector3 parentScale = newParent.WorldScale;
                localPosition = newParent.InverseTransformPoint(worldPosition);
                localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.Rotation) * rotation);
                localScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
            }
        }

        // Needed even when keepWorld is false: the local values are unchanged then, but the world
        // values depend on the new parent. Reading them above left this node clean, so the mark
        // does reach its subtree.
        MarkTransformDirty();
        World.Lifecycle.RefreshActive(this);
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ComponentKind kind = KindOf(type);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {type.Name} to destroyed node '{Name}'.");
        }

        Component component;
        // Makes this node's world current while the component's constructor runs.
        // AddPlannedComponent skips this step and leaves it to its caller.
        using (World.Enter())
        {
            component = kind.Create();
        }

        return Attach(component, kind);
    }

    /// <summary>
    /// <see cref="AddComponent(Type)"/> for a copier that looked the kind up once for many copies;
    /// the world must be current.
    /// </summary>
    internal Component AddPlannedComponent(ComponentKind kind) => Attach(kind.Create(), kind);

    /// <summary>How a component of a concrete component type is made and scheduled; any other type is refused.</summary>
    internal static ComponentKind KindOf(Type type) => Kinds.TryGetValue(type, out ComponentKind? known) ? known : Kinds.GetOrAdd(type, static t =>
    {
        // A refused type throws from inside the factory, so nothing is cached and the next request
        // for it throws again.
        if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract)
        {
            throw new ArgumentException($"{t.Name} is not a concrete component type.", nameof(type));
        }

        (bool update, bool lateUpdate) = Lifecycle.UpdatesOf(t);
        return new ComponentKind(CompileFactory(t), update, lateUpdate);
    });

    private Component Attach(Component component, ComponentKind kind)
    {
        // The component is bound to its node and listed before Register and Activate, so
        // GetComponent can already find it while those run. On an inactive node it is registered
        // but not activated.
        component.Attach(this);
        components.Add(component);
        World.NoteDrawChange();
        World.Lifecycle.Register(component, kind.Updates, kind.LateUpdates);
        if (activeInHierarchy)
        {
            World.Lifecycle.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        // The first match in the order of adding wins. T may be an interface or base class, as the
        // constraint just asks for a reference type. Components marked destroyed are passed over
        // while they are still in the list.
        foreach (Component component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        foreach (Component component in components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        // The out value is null when the result is false, although its type does not say so.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        // Earlier contents are dropped, so a caller can reuse one list between calls without
        // allocating.
        results.Clear();
        foreach (Component component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    /// <summary>Depth-first, this node first; inactive nodes are skipped unless asked for.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        // Ends the search of this whole branch. Nothing active is lost, because a node below an
        // inactive one is inactive in the hierarchy too.
        if (!includeInactive && !activeInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (SceneNode child in children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    /// <summary>This node, then its ancestors; inactive nodes are skipped unless asked for.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false)
        where T : class
    {
        for (SceneNode? node = this; node is not null; node = node.parent)
        {
            if (!includeInactive && !node.activeInHierarchy)
            {
                // Skips this node but keeps climbing: a node that is switched off itself can still
                // have active ancestors.
                continue;
            }

            T? found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetComponentsInParent<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        for (SceneNode? node = this; node is not null; node = node.parent)
        {
            if (includeInactive || node.activeInHierarchy)
            {
                foreach (Component component in node.components)
                {
                    if (component is T match && !component.IsDestroyed)
                    {
                        results.Add(match);
                    }
                }
            }
        }

        return results;
    }

    /// <summary>Calls the named method (with no parameter, or with one taking the argument) on this node's and its ancestors' components.</summary>
    public void SendMessageUpwards(string methodName, object? argument = null)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        bool received = false;
        for (SceneNode? node = this; node is not null; node = node.parent)
        {
            // Iterates over a copy because a called method may add or remove components, which
            // would break enumeration of the live list. The destroyed and enabled checks run at
            // each turn, so the effects of earlier calls are seen.
            foreach (Component component in node.components.ToArray())
            {
                if (component.IsDestroyed || !component.IsActiveAndEnabled)
                {
                    continue;
                }

                MethodInfo? method = FindMessageTarget(component.GetType(), methodName, argument is not null);
                if (method is null)
                {
                    continue;
                }

                // Set before the call, so a receiver that throws still counts as one and no
                // warning follows.
                received = true;
                try
                {
                    // The lookup may return a parameterless method even when an argument was
                    // given; the argument is then dropped.
                    method.Invoke(component, method.GetParameters().Length == 0 ? null : [argument]);
                }
                catch (TargetInvocationException ex) when (ex.InnerException is not null)
                {
                    // Invoke wraps what the method threw, so the inner exception is the useful
                    // one. After logging it, the loop goes on with the next component.
                    World.Log.Exception(ex.InnerException, $"{methodName} on {component}");
                }
            }
        }

        if (!received)
        {
            World.Log.Warning($"SendMessageUpwards {methodName} has no receiver on '{Name}'.");
        }
    }

    public override string ToString() => Name;

    /// <summary>Sets a rotation that was normalised once already (read back from a document or a copy), keeping its exact bits.</summary>
    internal void RestoreLocalRotation(Quaternion value)
    {
        localRotation = value;
        MarkTransformDirty();
    }

    internal List<Component> ComponentList => components;

    /// <summary>How a prototype rooted here is copied, kept between copies (see <see cref="NodeCloner"/>).</summary>
    internal ClonePlan? KeptClonePlan { get; set; }

    /// <summary>Grows whenever this node's world transform goes stale, so caches of it know when to look again.</summary>
    internal long WorldVersion => worldVersion;

    internal List<SceneNode> ChildList => children;

    /// <summary>How many of this node's colliders the physics queries hold: when any, a move marks them stale.</summary>
    internal int ColliderProxies { get; set; }

    /// <summary>
    /// Stores the flag alone. It neither notifies the node's components nor touches its children.
    /// </summary>
    internal void SetActiveInHierarchy(bool value) => activeInHierarchy = value;

    internal bool ComputeActiveInHierarchy()
    {
        if (!activeSelf || IsDestroyed)
        {
            return false;
        }

        // Uses the parent's cached flag and does not climb further, so a refresh has to handle
        // parents before their children. A root is active when its scene is activated, and a node
        // without parent or scene is inactive.
        return parent is not null ? parent.activeInHierarchy : scene is not null && scene.IsActivated;
    }

    /// <summary>Puts a parentless node (a freshly built tree) into <paramref name="target"/>'s roots.</summary>
    internal void MoveToScene(Scene target)
    {
        if (parent is not null)
        {
            throw new InvalidOperationException("Only root nodes move between scenes.");
        }

        if (ReferenceEquals(scene, target))
        {
            return;
        }

        // Has to precede SetScene, which overwrites the reference to the old scene. A tree built
        // outside any scene has nothing to leave.
        scene?.RemoveRoot(this);
        SetScene(target);
        target.AddRoot(this);
        World.Lifecycle.RefreshActive(this);
    }

    /// <summary>
    /// Takes the node out of its sibling list but leaves the parent and scene fields as they were.
    /// Callers must set them afterwards.
    /// </summary>
    internal void Detach()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
        }
        else
        {
            scene?.RemoveRoot(this);
        }
    }

    internal void DetachFromParentOnDestroy()
    {
        Detach();
        parent = null;
        scene = null;
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    private void SetScene(Scene? value)
    {
        // Stopping here relies on a subtree sharing one scene: the constructor and SetParent both
        // give a child its parent's scene.
        if (ReferenceEquals(scene, value))
        {
            return;
        }

        scene = value;
        foreach (SceneNode child in children)
        {
            child.SetScene(value);
        }
    }

    /// <summary>
    /// Appends without clearing, since the recursion fills one shared list. The results come
    /// depth-first, with a node's own components before those of its children.
    /// </summary>
    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !activeInHierarchy)
        {
            return;
        }

        foreach (Component component in components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }

        foreach (SceneNode child in children)
        {
            child.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>
    /// Compares bits instead of using ==, so 0 and -0 count as different, while a NaN equals the
    /// same NaN and setting it again is no change.
    /// </summary>
    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>
    /// A quaternion and its negation describe the same rotation but count as different here.
    /// </summary>
    private static bool SameBits(Quaternion a, Quaternion b) =>
        SameBits(new Vector3(a.X, a.Y, a.Z), new Vector3(b.X, b.Y, b.Z)) && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    private void MarkTransformDirty()
    {
        // Counts each change in the world, even on a node that is already dirty.
        World.TransformVersion++;
        if (worldDirty)
        {
            // Once a node is dirty its whole subtree is, so the walk can stop here.
            return;
        }

        worldDirty = true;
        inverseDirty = true;
        // Grows when the node goes from clean to dirty, not on each change. Two moves with no read
        // between them add 2 to the world's TransformVersion but 1 here. A cache must therefore
        // read a world value when it notes this version, or it can miss later moves.
        worldVersion++;
        if (ColliderProxies > 0)
        {
            MarkCollidersMoved();
        }

        foreach (SceneNode child in children)
        {
            child.MarkTransformDirty();
        }
    }

    private void MarkCollidersMoved()
    {
        foreach (Component component in components)
        {
            if (component is Physics.Collider collider)
            {
                collider.OnNodeMoved();
            }
        }
    }

    private void UpdateWorld()
    {
        if (!worldDirty)
        {
            return;
        }

        // Vectors are rows in System.Numerics, so the left factor applies first: scale, rotate,
        // translate. With scale 2, a quarter turn about z and translation (5, 0, 0), the point (1,
        // 0, 0) becomes (2, 0, 0), then (0, 2, 0), then (5, 2, 0).
        Matrix4x4 local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            localToWorld = local;
            worldRotation = localRotation;
            worldScale = localScale;
        }
        else
        {
            // Must come first of the three. The LocalToWorld property updates the parent, and
            // through it any stale ancestors, so the parent's worldRotation and worldScale fields
            // read below are fresh.
            localToWorld = local * parent.LocalToWorld;
            // Normalising at each level keeps rounding errors from building up down a deep tree.
            worldRotation = Quaternion.Normalize(parent.worldRotation * localRotation);
            worldScale = parent.worldScale * localScale;
        }

        worldDirty = false;
        inverseDirty = true;
    }

    // Components are made often (every instantiation makes dozens), so each type's constructor is compiled once.
    private static Func<Component> CompileFactory(Type type)
    {
        // Non-public constructors are accepted too. The compiled delegate avoids the cost of
        // reflection on each creation, and KindOf keeps it for the type.
        ConstructorInfo? constructor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (constructor is null)
        {
            return () => (Component)Activator.CreateInstance(type, nonPublic: true)!;
        }

        return System.Linq.Expressions.Expression.Lambda<Func<Component>>(System.Linq.Expressions.Expression.New(constructor)).Compile();
    }

    /// <summary>
    /// Turns a world scale into a local one. A world scale of 6 under a parent scale of 2 gives 3;
    /// under a parent scale of 0 it stays 6 instead of becoming infinite.
    /// </summary>
    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;

    private static MethodInfo? FindMessageTarget(Type type, string name, bool hasArgument) =>
        MessageTargets.GetOrAdd((type, name, hasArgument), static key =>
        {
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
            // Climbs from the component's own type to its bases one level at a time, so the most
            // derived method wins. Asking each type for its declared methods also finds private
            // methods of base classes, which a single query on the derived type would leave out.
            for (Type? t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (MethodInfo method in t.GetMethods(flags | BindingFlags.DeclaredOnly))
                {
                    // Matches on the name and the number of parameters; the parameter's type is
                    // not compared.
                    if (method.Name == key.Item2 && method.GetParameters().Length == (key.Item3 ? 1 : 0))
                    {
                        return method;
                    }
                }

            }

            // With an argument, a one-parameter method anywhere in the type chain is preferred,
            // and a parameterless one is the fallback. The result is then cached under both keys.
            // Without an argument, methods that take a parameter are not considered.
            return key.Item3 ? FindMessageTarget(key.Item1, key.Item2, false) : null;
        });
}
