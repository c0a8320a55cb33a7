/*
 * Nodes and components enter here when their active state changes: activation creates and enables
 * a component and queues its start, and separate passes then run the queued starts, the updates
 * and the late updates. Destruction is mostly deferred: a request marks the target pending and
 * queues it, and the destroy pass later disables, notifies and marks everything beneath it. Flags
 * on the component record which callbacks have run, so repeated or nested calls do not run them
 * twice. Exceptions thrown by component callbacks are logged, and the pass goes on with the next
 * component.
 */
using System.Buffers;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

namespace PlayIsles.Engine;

/// <summary>
/// Keeps a world's components in instance-id order and runs their callbacks: creation and enabling
/// as nodes become live, starts, updates, late updates, disabling and destruction.
/// </summary>
internal sealed class Lifecycle
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Overrides = new();

    private readonly World world;
    private readonly List<Component> updaters = [];
    private readonly List<Component> lateUpdaters = [];
    private readonly List<Component> pendingStarts = [];
    /// <summary>
    /// Holds the batch RunStarts is working through, so an OnStart that enables other components
    /// appends to pendingStarts without disturbing the loop.
    /// </summary>
    private readonly List<Component> startBuffer = [];
    private readonly List<EngineObject> pendingDestroys = [];
    /// <summary>
    /// Time is the clock time at which the destroy falls due, not the delay that was asked for.
    /// </summary>
    private readonly List<(EngineObject Target, float Time)> delayedDestroys = [];
    private readonly Stack<List<SceneNode>> nodeLists = new();
    /// <summary>
    /// Set when a component is destroyed, so RunDestroys sweeps the two update lists only when
    /// there is something to remove.
    /// </summary>
    private bool listsHaveDestroyed;

    public Lifecycle(World world)
    {
        this.world = world;
    }

    public int UpdaterCount => updaters.Count;

    /// <summary>Whether a component type overrides the per-frame update and the late update.</summary>
    public static (bool Update, bool LateUpdate) UpdatesOf(Type type) => Overrides.GetOrAdd(type, static type => (
        IsOverridden(type, nameof(Component.OnUpdate)),
        IsOverridden(type, nameof(Component.OnLateUpdate))));

    /// <summary>Schedules a new component's updates, by its type's <see cref="UpdatesOf"/>.</summary>
    public void Register(Component component, bool update, bool lateUpdate)
    {
        // Instance ids grow with creation, so appending keeps these lists in id order.
        if (update)
        {
            updaters.Add(component);
        }

        if (lateUpdate)
        {
            lateUpdaters.Add(component);
        }
    }

    /// <summary>Brings a node's subtree in line with its active flags, running enable or disable callbacks on the nodes that changed.</summary>
    public void RefreshActive(SceneNode node)
    {
        bool now = node.ComputeActiveInHierarchy();
        // An unchanged flag on this node means nothing below it changes either, so the subtree is
        // not walked.
        if (now == node.ActiveInHierarchy)
        {
            return;
        }

        world.NoteDrawChange();

        // Callbacks may activate or deactivate other nodes, so this can re-enter: each call takes its own pooled lists.
        List<SceneNode> changed = RentNodeList();
        // Flags for the whole subtree are set before the first callback, so callbacks see the new
        // state everywhere in it.
        SetFlags(node, now, changed);
        foreach (SceneNode target in changed)
        {
            // An earlier callback may have destroyed this node or switched it back; the nested
            // call that switched it has already dealt with its components.
            if (target.IsDestroyed || target.ActiveInHierarchy != now)
            {
                continue;
            }

            List<Component> snapshot = target.ComponentList;
            int count = snapshot.Count;
            // Callbacks may add or remove components, so the loop runs over a copy. The rented
            // array can be longer than asked, hence the bound by count.
            Component[] components = System.Buffers.ArrayPool<Component>.Shared.Rent(count);
            snapshot.CopyTo(components);
            for (int i = 0; i < count; i++)
            {
                Component component = components[i];
                if (now)
                {
                    // One component's callback can deactivate the node, and the components after
                    // it must then not be created or enabled.
                    if (!target.ActiveInHierarchy)
                    {
                        break;
                    }

                    Activate(component);
                }
                else
                {
                    Deactivate(component);
                }
            }

            // Cleared so the shared pool does not keep these components reachable.
            Array.Clear(components, 0, count);
            System.Buffers.ArrayPool<Component>.Shared.Return(components);
        }

        ReturnNodeList(changed);
    }

    public void Activate(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (!component.IsCreated)
        {
            // Set before the call, so a nested activation cannot run OnCreate again; an OnCreate
            // that throws is not retried either.
            component.IsCreated = true;
            Invoke(component, static c => c.OnCreate(), "OnCreate");
        }

        // Checked after OnCreate, which may have disabled or destroyed the component or
        // deactivated its node. A disabled component on an active node is therefore created but
        // not enabled.
        if (component.Enabled && !component.IsEnableCalled && !component.IsDestroyed && component.Node.ActiveInHierarchy)
        {
            Enable(component);
        }
    }

    public void Enable(Component component)
    {
        component.IsEnableCalled = true;
        // Enabling, disabling and enabling again before the starts run leaves a single queue
        // entry, and a component that has started is not queued again.
        if (!component.IsStarted && !component.IsStartQueued)
        {
            component.IsStartQueued = true;
            pendingStarts.Add(component);
        }

        Invoke(component, static c => c.OnEnable(), "OnEnable");
    }

    public void Disable(Component component)
    {
        if (!component.IsEnableCalled)
        {
            return;
        }

        // Cleared before the callback, so disabling again from within OnDisable returns at the
        // check above.
        component.IsEnableCalled = false;
        Invoke(component, static c => c.OnDisable(), "OnDisable");
    }

    public void RunStarts()
    {
        if (pendingStarts.Count == 0)
        {
            return;
        }

        startBuffer.AddRange(pendingStarts);
        pendingStarts.Clear();
        if (!InCreationOrder(startBuffer))
        {
            SortByCreation(startBuffer);
        }

        foreach (Component component in startBuffer)
        {
            // Cleared even when the start is skipped below: a component disabled before its start
            // can then be queued again by its next enable.
            component.IsStartQueued = false;
            if (component.IsStarted || !component.IsEnableCalled || component.IsDestroyPending || component.Node.IsDestroyPending)
            {
                continue;
            }

            component.IsStarted = true;
            Invoke(component, static c => c.OnStart(), "OnStart");
        }

        startBuffer.Clear();
    }

    /// <summary>Components are mostly queued as they are made: a load of thousands then needs no sort.</summary>
    private static bool InCreationOrder(List<Component> components)
    {
        ReadOnlySpan<Component> span = CollectionsMarshal.AsSpan(components);
        for (int i = 1; i < span.Length; i++)
        {
            // Ids 4, 7, 9 pass; 4, 9, 7 fail at the second pair.
            if (span[i - 1].InstanceId > span[i].InstanceId)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Sorts by instance id as plain numbers beside the components: a load's thousands of starts, queued as
    /// their objects' parts were made, sort several times faster than through a comparison delegate.
    /// </summary>
    private static void SortByCreation(List<Component> components)
    {
        Span<Component> span = CollectionsMarshal.AsSpan(components);
        int[] rented = ArrayPool<int>.Shared.Rent(span.Length);
        Span<int> ids = rented.AsSpan(0, span.Length);
        for (int i = 0; i < span.Length; i++)
        {
            ids[i] = span[i].InstanceId;
        }

        // Sorts the ids and moves the components along with them. The span lies over the list's
        // own storage, so the list itself ends up sorted: ids 9, 4, 7 become 4, 7, 9 with their
        // components alongside.
        ids.Sort(span);
        ArrayPool<int>.Shared.Return(rented);
    }

    /// <summary>
    /// Components destroyed during the pass stay in the list until RunDestroys sweeps it, so
    /// entries do not shift under the loop.
    /// </summary>
    public void RunUpdates()
    {
        // The span is taken once: components added during the pass go to the end of the list (or into
        // a new array when it grows) and are not reached, as they start next frame.
        foreach (Component component in CollectionsMarshal.AsSpan(updaters))
        {
            if (component.CanUpdate)
            {
                try
                {
                    component.OnUpdate();
                }
#pragma warning disable CA1031 // one failing component must not stop the frame
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    world.Log.Exception(ex, $"OnUpdate of {component}");
                }
            }
        }
    }

    public void RunLateUpdates()
    {
        foreach (Component component in CollectionsMarshal.AsSpan(lateUpdaters))
        {
            if (component.CanUpdate)
            {
                try
                {
                    component.OnLateUpdate();
                }
#pragma warning disable CA1031 // one failing component must not stop the frame
                catch (Exception ex)
#pragma warning restore CA1031
                {
                    world.Log.Exception(ex, $"OnLateUpdate of {component}");
                }
            }
        }
    }

    public void RequestDestroy(EngineObject target, float delay)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        if (delay > 0f)
        {
            // A delayed target is not marked pending yet and carries on until it is due: a delay
            // of 2 at time 10 is stored as 12. Zero or negative delays take the immediate path
            // below.
            delayedDestroys.Add((target, world.Clock.Time + delay));
            return;
        }

        // Also covers a child of a node already requested, since marking reaches the whole subtree
        // and the node's destruction takes the child with it.
        if (target.IsDestroyPending)
        {
            return;
        }

        MarkPending(target);
        world.NoteDrawChange();
        pendingDestroys.Add(target);
    }

    /// <summary>The end-of-frame destroys: delayed ones that are due, then every pending one in request order.</summary>
    public void RunDestroys()
    {
        if (delayedDestroys.Count > 0)
        {
            // Compacted in place: a closure over the time would allocate every frame while destroys wait.
            float now = world.Clock.Time;
            // With entries due at 3, 8 and 5 and the time at 5, the first and third are requested,
            // the second moves to index 0, and the two left at the end are cut off. Targets
            // destroyed in the meantime are dropped.
            int kept = 0;
            for (int i = 0; i < delayedDestroys.Count; i++)
            {
                (EngineObject target, float time) = delayedDestroys[i];
                if (time <= now)
                {
                    RequestDestroy(target, 0f);
                }
                else if (!target.IsDestroyed)
                {
                    delayedDestroys[kept++] = delayedDestroys[i];
                }
            }

            delayedDestroys.RemoveRange(kept, delayedDestroys.Count - kept);
        }

        // The count is read again on each turn, so destroys requested by OnDisable or OnDestroy
        // callbacks are appended and handled in this same pass; a foreach would throw on the
        // change.
        for (int i = 0; i < pendingDestroys.Count; i++)
        {
            DestroyNow(pendingDestroys[i]);
        }

        pendingDestroys.Clear();
        if (listsHaveDestroyed)
        {
            listsHaveDestroyed = false;
            updaters.RemoveAll(static c => c.IsDestroyed);
            lateUpdaters.RemoveAll(static c => c.IsDestroyed);
        }
    }

    public void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        world.NoteDrawChange();
        switch (target)
        {
            case SceneNode node:
                // An immediate destroy has not been through RequestDestroy, so the tree is marked
                // here before any callback runs.
                MarkPending(node);
                DestroyNodeTree(node);
                // Detached last, so the callbacks of the tree still run with the node under its
                // parent.
                node.DetachFromParentOnDestroy();
                world.TransformVersion++;
                break;
            case Component component:
                component.MarkDestroyPending();
                DestroyComponent(component);
                component.NodeOrNull?.RemoveComponent(component);

                break;
            default:
                target.MarkDestroyed();
                break;
        }
    }

    /// <summary>
    /// Works from the leaves up: for a node P with child C, the order is C's components, C, P's
    /// components, P. Both lists are copied because callbacks may change them.
    /// </summary>
    private void DestroyNodeTree(SceneNode node)
    {
        foreach (SceneNode child in node.ChildList.ToArray())
        {
            DestroyNodeTree(child);
        }

        foreach (Component component in node.ComponentList.ToArray())
        {
            DestroyComponent(component);
        }

        node.SetActiveInHierarchy(false);
        node.MarkDestroyed();
    }

    private void DestroyComponent(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        // Disabling first puts OnDisable ahead of OnDestroy, and only for a component whose enable
        // was called.
        Disable(component);
        component.StopAllRoutines();
        // A component that was never activated got no OnCreate, so it gets no OnDestroy.
        if (component.IsCreated)
        {
            Invoke(component, static c => c.OnDestroy(), "OnDestroy");
        }

        // Marked only after the callbacks, during which the component must still compare as alive.
        component.MarkDestroyed();
        listsHaveDestroyed = true;
    }

    /// <summary>
    /// Leaves the component's Enabled setting alone, so Activate can enable it again when the node
    /// returns.
    /// </summary>
    private void Deactivate(Component component)
    {
        Disable(component);
        component.StopAllRoutines();
    }

    private static void MarkPending(EngineObject target)
    {
        target.MarkDestroyPending();
        if (target is SceneNode node)
        {
            foreach (Component component in node.ComponentList)
            {
                // Components under a pending node get this separate flag; their own
                // IsDestroyPending stays as it was.
                component.IsNodeDestroyPending = true;
            }

            foreach (SceneNode child in node.ChildList)
            {
                MarkPending(child);
            }
        }
    }

    private List<SceneNode> RentNodeList() => nodeLists.Count > 0 ? nodeLists.Pop() : [];

    private void ReturnNodeList(List<SceneNode> list)
    {
        list.Clear();
        nodeLists.Push(list);
    }

    private static void SetFlags(SceneNode node, bool now, List<SceneNode> changed)
    {
        bool value = now && node.ActiveSelf && !node.IsDestroyed;
        // Recursion stops where the flag already fits. Activating a root leaves a child with
        // ActiveSelf false inactive and its subtree unvisited. Parents are added before children,
        // so callbacks run from the top down.
        if (value == node.ActiveInHierarchy)
        {
            return;
        }

        node.SetActiveInHierarchy(value);
        changed.Add(node);
        foreach (SceneNode child in node.ChildList)
        {
            SetFlags(child, value, changed);
        }
    }

    private void Invoke(Component component, Action<Component> callback, string name)
    {
        try
        {
            callback(component);
        }
#pragma warning disable CA1031 // a failing callback is logged and the others still run
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, $"{name} of {component}");
        }
    }

    private static bool IsOverridden(Type type, string method)
    {
        MethodInfo? info = type.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        // The lookup finds the most derived declaration, so an override inherited from an
        // intermediate base class counts too.
        return info is not null && info.DeclaringType != typeof(Component);
    }
}
