using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// Compiled reading and writing of a component's float member by name, found once per type and
/// name: a public field, a non-public one marked <see cref="SerializedAttribute"/>, or a public
/// property with a getter and a setter. Writing through it allocates nothing.
/// </summary>
internal static class FloatMemberAccess
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Accessor?> Accessors = new();

    public static Accessor? Get(Type componentType, string memberName) =>
        Accessors.GetOrAdd((componentType, memberName), static key => Build(key.Type, key.Name));

    private static Accessor? Build(Type type, string name)
    {
        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        ParameterExpression value = Expression.Parameter(typeof(float), "value");
        Expression? member = Find(type, name, Expression.Convert(component, type));
        if (member is null)
        {
            return null;
        }

        return new Accessor(
            Expression.Lambda<Func<Component, float>>(member, component).Compile(),
            Expression.Lambda<Action<Component, float>>(Expression.Assign(member, value), component, value).Compile());
    }

    private static MemberExpression? Find(Type type, string name, Expression instance)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            FieldInfo? field = t.GetField(name, flags);
            if (field is not null && field.FieldType == typeof(float) && !field.IsInitOnly
                && (field.IsPublic || field.IsDefined(typeof(SerializedAttribute), inherit: false)))
            {
                return Expression.Field(Expression.Convert(instance, t), field);
            }

            PropertyInfo? property = t.GetProperty(name, flags);
            if (property is not null && property.PropertyType == typeof(float) && property.GetIndexParameters().Length == 0
                && property.GetMethod is { IsPublic: true } && property.SetMethod is { IsPublic: true })
            {
                return Expression.Property(Expression.Convert(instance, t), property);
            }
        }

        return null;
    }

    public sealed record Accessor(Func<Component, float> Read, Action<Component, float> Write);
}
