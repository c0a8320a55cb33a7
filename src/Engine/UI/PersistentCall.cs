using System.Diagnostics.CodeAnalysis;
using PlayIsles.Engine.Assets;

namespace PlayIsles.Engine.UI;

/// <summary>
/// A call wired in content: when its event is raised, the public method <see cref="method"/> of the
/// component of type <see cref="type"/> on the node <see cref="target"/> is called with one argument, a
/// constant of the kind <see cref="argument"/> names or the event's own value. Only types registered with
/// the world's type registry can be named, and only their public methods (not those every component
/// has). A call that cannot be made (no node, an unknown or unregistered type, no such component, no
/// such method for that argument) is logged once and skipped from then on.
/// </summary>
[Serializable]
[SuppressMessage("Design", "CA1051", Justification = "Serialized data: documents read and write these fields by name.")]
public sealed class PersistentCall
{
    /// <summary>The node whose component is called (in documents a node reference, <c>{"node": "path"}</c>).</summary>
    public SceneNode? target;

    /// <summary>The component type's registered name (short, or full when shared).</summary>
    public string type = "";

    public string method = "";

    public PersistentArgument argument;

    public string stringArgument = "";

    public int intArgument;

    public float floatArgument;

    public bool boolArgument;

    /// <summary>The asset handed over with <see cref="PersistentArgument.Asset"/> (in documents an asset reference).</summary>
    public EngineObject? objectArgument;

    private bool refused;

    /// <summary>Whether the call was found impossible (and logged); it is skipped from then on.</summary>
    public bool IsRefused => refused;

    /// <summary>Makes the call; <paramref name="value"/> is the event's value, used by <see cref="PersistentArgument.Dynamic"/>.</summary>
    internal void Invoke<T>(T value, bool hasValue)
    {
        if (refused)
        {
            return;
        }

        SceneNode? node = target;
        if (node == null)
        {
            Refuse(World.CurrentOrNull, "its target node is missing");
            return;
        }

        World world = node.World;
        if (!TryFindComponent(world, node, out Component? component, out string? problem))
        {
            Refuse(world, problem);
            return;
        }

        Action<Component, PersistentCall, T>? call = PersistentCallInvoker.Get<T>(ResolvedType!, method, argument, hasValue, objectArgument);
        if (call is null)
        {
            Refuse(world, $"{ResolvedType!.Name} has no public method '{method}' taking {Describe(hasValue, typeof(T))}");
            return;
        }

        try
        {
            call(component, this, value);
        }
#pragma warning disable CA1031 // a failing receiver is logged; the event's other calls and listeners still run
        catch (Exception ex)
#pragma warning restore CA1031
        {
            world.Log.Exception(ex, $"UI call {type}.{method}");
        }
    }

    private Type? ResolvedType { get; set; }

    private bool TryFindComponent(World world, SceneNode node, [NotNullWhen(true)] out Component? component, out string problem)
    {
        component = null;
        problem = string.Empty;
        if (ResolvedType is null)
        {
            if (!world.Types.TryResolve(type, out Type? resolved, out string? error) || resolved is null)
            {
                problem = error ?? $"'{type}' is not a registered type";
                return false;
            }

            if (!typeof(Component).IsAssignableFrom(resolved))
            {
                problem = $"'{type}' is not a component type";
                return false;
            }

            ResolvedType = resolved;
        }

        component = node.GetComponent(ResolvedType);
        if (component == null)
        {
            problem = $"node '{node.Name}' has no {ResolvedType.Name}";
            return false;
        }

        return true;
    }

    private string Describe(bool hasValue, Type valueType) => argument switch
    {
        PersistentArgument.None => "no argument",
        PersistentArgument.Dynamic when hasValue => $"the event's {valueType.Name}",
        PersistentArgument.Dynamic => "the event's value (this event has none)",
        PersistentArgument.Asset => objectArgument == null ? "an asset" : $"a {objectArgument.GetType().Name}",
        _ => $"a {argument}",
    };

    private void Refuse(World? world, string reason)
    {
        refused = true;
        world?.Log.Warning($"UI call {type}.{method} is skipped: {reason}.");
    }
}
