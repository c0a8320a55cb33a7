using System.Collections.Concurrent;
using System.Reflection;

namespace PlayIsles.Engine.Animation;

/// <summary>Finds state behaviour types by short or full name among the loaded assemblies that build on the engine.</summary>
internal static class StateBehaviourTypes
{
    private static readonly ConcurrentDictionary<string, Type> Found = new(StringComparer.Ordinal);

    /// <summary>The type named <paramref name="name"/>, or none with the reason in <paramref name="error"/>.</summary>
    public static Type? Resolve(string name, out string? error)
    {
        error = null;
        if (Found.TryGetValue(name, out Type? known))
        {
            return known;
        }

        // Misses are not cached: the assembly holding the type may load later.
        Type? match = null;
        Assembly engine = typeof(StateBehaviour).Assembly;
        string? engineName = engine.GetName().Name;
        foreach (Assembly assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic || (assembly != engine && !References(assembly, engineName)))
            {
                continue;
            }

            foreach (Type type in LoadableTypes(assembly))
            {
                if (type.IsAbstract || !typeof(StateBehaviour).IsAssignableFrom(type)
                    || !(string.Equals(type.FullName, name, StringComparison.Ordinal) || string.Equals(type.Name, name, StringComparison.Ordinal)))
                {
                    continue;
                }

                if (match is not null && match != type)
                {
                    error = $"the name '{name}' fits both {match.FullName} and {type.FullName}; use the full name";
                    return null;
                }

                match = type;
            }
        }

        if (match is null)
        {
            error = $"no state behaviour type is named '{name}'";
            return null;
        }

        Found[name] = match;
        return match;
    }

    private static bool References(Assembly assembly, string? engineName)
    {
        foreach (AssemblyName reference in assembly.GetReferencedAssemblies())
        {
            if (string.Equals(reference.Name, engineName, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static Type[] LoadableTypes(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            return [.. ex.Types.OfType<Type>()];
        }
    }
}
