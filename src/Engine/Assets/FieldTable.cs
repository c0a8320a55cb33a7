using System.Collections.Concurrent;
using System.Reflection;

namespace PlayIsles.Engine.Assets;

/// <summary>The serialized fields of a type by name, cached once per type.</summary>
internal static class FieldTable
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, FieldInfo>> Tables = new();

    public static Dictionary<string, FieldInfo> Of(Type type) => Tables.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, FieldInfo>(StringComparer.Ordinal);
        foreach (FieldInfo field in SerializedMembers.GetFields(t))
        {
            // A derived field hiding a base one of the same name wins, as in code.
            table[field.Name] = field;
        }

        return table;
    });
}
