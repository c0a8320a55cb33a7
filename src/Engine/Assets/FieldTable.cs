using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PlayIsles.Engine.Assets;

/// <summary>The serialized fields of a type by name, each with a setter compiled once per type.</summary>
internal static class FieldTable
{
    private static readonly ConcurrentDictionary<Type, Dictionary<string, Entry>> Tables = new();

    public static Dictionary<string, Entry> Of(Type type) => Tables.GetOrAdd(type, static t =>
    {
        var table = new Dictionary<string, Entry>(StringComparer.Ordinal);
        foreach (FieldInfo field in SerializedMembers.GetFields(t))
        {
            // A derived field hiding a base one of the same name wins, as in code.
            table[field.Name] = new Entry(field, BuildSetter(field));
        }

        return table;
    });

    private static Action<object, object?> BuildSetter(FieldInfo field)
    {
        Type owner = field.DeclaringType!;
        if (owner.IsValueType || !RuntimeFeature.IsDynamicCodeCompiled)
        {
            // A boxed record is changed in place by reflection.
            return field.SetValue;
        }

        ParameterExpression target = Expression.Parameter(typeof(object), "target");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        BinaryExpression assign = Expression.Assign(
            Expression.Field(Expression.Convert(target, owner), field),
            Expression.Convert(value, field.FieldType));
        return Expression.Lambda<Action<object, object?>>(assign, target, value).Compile();
    }

    internal sealed record Entry(FieldInfo Field, Action<object, object?> Set);
}
