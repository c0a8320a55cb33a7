using System.Reflection;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The component, data-asset and state-behaviour types that documents may create, from the assemblies
/// registered with the world (the engine's own is registered from the start). A document names a type by its
/// short name, or by its full name when the short one is shared; a shared short name is an error
/// naming both types. Nothing outside the registry is ever created from data.
/// </summary>
public sealed class TypeRegistry
{
    private readonly HashSet<Assembly> assemblies = [];
    private readonly Dictionary<string, Type> byFullName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, List<Type>> byShortName = new(StringComparer.Ordinal);

    internal TypeRegistry()
    {
        Register(typeof(World).Assembly);
    }

    public IEnumerable<Type> Types => byFullName.Values;

    /// <summary>Registers every concrete component, data-asset and state-behaviour type of an assembly; registering twice is harmless.</summary>
    public void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        if (!assemblies.Add(assembly))
        {
            return;
        }

        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            types = [.. ex.Types.OfType<Type>()];
        }

        foreach (Type type in types)
        {
            if (IsCreatable(type))
            {
                Add(type);
            }
        }
    }

    /// <summary>Registers one component, data-asset or state-behaviour type.</summary>
    public void Register(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!IsCreatable(type))
        {
            throw new ArgumentException($"{type.FullName} is not a concrete component, data-asset or state-behaviour type.", nameof(type));
        }

        Add(type);
    }

    public bool IsRegistered(Type type) =>
        type is not null && type.FullName is { } name && byFullName.TryGetValue(name, out Type? found) && found == type;

    /// <summary>The type of that short or full name; none when unknown; an ambiguous short name throws, naming both types.</summary>
    public Type? Resolve(string name)
    {
        if (TryResolve(name, out Type? type, out string? error))
        {
            return type;
        }

        return error is null ? null : throw new ArgumentException(error, nameof(name));
    }

    /// <summary>The name documents use for a type: its short name when no other registered type shares it, else its full name.</summary>
    public string NameOf(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return byShortName.TryGetValue(type.Name, out List<Type>? sharing) && sharing.Count == 1 && sharing[0] == type
            ? type.Name
            : type.FullName ?? type.Name;
    }

    /// <summary>
    /// The registered type of that name deriving from <paramref name="kind"/>; none with the reason in
    /// <paramref name="error"/> when the name is unknown, ambiguous or names a type of another kind.
    /// </summary>
    internal Type? ResolveKind(string name, Type kind, out string? error)
    {
        if (!TryResolve(name, out Type? type, out error))
        {
            error ??= $"no registered {kind.Name} type is named '{name}'";
            return null;
        }

        if (!kind.IsAssignableFrom(type))
        {
            error = $"{type!.FullName} is not a {kind.Name}";
            return null;
        }

        return type;
    }

    /// <summary>False with no error for an unknown name; false with an error for an ambiguous one.</summary>
    internal bool TryResolve(string name, out Type? type, out string? error)
    {
        error = null;
        type = null;
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }

        if (byFullName.TryGetValue(name, out type))
        {
            return true;
        }

        if (byShortName.TryGetValue(name, out List<Type>? candidates))
        {
            if (candidates.Count == 1)
            {
                type = candidates[0];
                return true;
            }

            error = $"Type name '{name}' is ambiguous: {candidates[0].FullName} and {candidates[1].FullName}; use the full name.";
            return false;
        }

        // Nested types may also be written with a dot between the outer and the inner name.
        string nested = name.Replace('+', '.');
        foreach (Type candidate in byFullName.Values)
        {
            if (string.Equals(candidate.FullName?.Replace('+', '.'), nested, StringComparison.Ordinal))
            {
                type = candidate;
                return true;
            }
        }

        return false;
    }

    private static bool IsCreatable(Type type) =>
        type.IsClass
        && !type.IsAbstract
        && !type.ContainsGenericParameters
        && (typeof(Component).IsAssignableFrom(type) || typeof(DataAsset).IsAssignableFrom(type) || typeof(Animation.StateBehaviour).IsAssignableFrom(type));

    private void Add(Type type)
    {
        string fullName = type.FullName ?? type.Name;
        if (!byFullName.TryAdd(fullName, type))
        {
            return;
        }

        if (!byShortName.TryGetValue(type.Name, out List<Type>? list))
        {
            list = [];
            byShortName[type.Name] = list;
        }

        list.Add(type);
    }
}
