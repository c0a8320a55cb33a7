using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace PlayIsles.Engine.UI;

/// <summary>
/// Compiled calls for <see cref="PersistentCall"/>s, found once per component type, method, argument kind
/// and value type, so raising an event allocates nothing. Only public instance methods are candidates,
/// and none declared by <see cref="Component"/> or its bases.
/// </summary>
internal static class PersistentCallInvoker
{
    private static readonly ConcurrentDictionary<Key, Delegate?> Calls = new();

    public static Action<Component, PersistentCall, T>? Get<T>(Type namedType, string method, PersistentArgument argument, bool hasValue, EngineObject? asset)
    {
        Type? parameter = argument switch
        {
            PersistentArgument.None => null,
            PersistentArgument.String => typeof(string),
            PersistentArgument.Int => typeof(int),
            PersistentArgument.Float => typeof(float),
            PersistentArgument.Bool => typeof(bool),
            PersistentArgument.Asset => asset?.GetType() ?? typeof(EngineObject),
            _ => hasValue ? typeof(T) : typeof(void),
        };
        if (parameter == typeof(void))
        {
            return null;
        }

        var key = new Key(namedType, method, argument, typeof(T), parameter);
        return (Action<Component, PersistentCall, T>?)Calls.GetOrAdd(key, static k => Build<T>(k));
    }

    private static Delegate? Build<T>(Key key)
    {
        MethodInfo? method = Find(key.NamedType, key.Method, key.Argument, key.Parameter);
        if (method is null)
        {
            return null;
        }

        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        ParameterExpression call = Expression.Parameter(typeof(PersistentCall), "call");
        ParameterExpression value = Expression.Parameter(typeof(T), "value");
        Expression[] arguments = key.Argument switch
        {
            PersistentArgument.None => [],
            PersistentArgument.Dynamic => [value],
            PersistentArgument.Asset => [Expression.TypeAs(Expression.Field(call, nameof(PersistentCall.objectArgument)), method.GetParameters()[0].ParameterType)],
            PersistentArgument.String => [Expression.Field(call, nameof(PersistentCall.stringArgument))],
            PersistentArgument.Int => [Expression.Field(call, nameof(PersistentCall.intArgument))],
            PersistentArgument.Float => [Expression.Field(call, nameof(PersistentCall.floatArgument))],
            _ => [Expression.Field(call, nameof(PersistentCall.boolArgument))],
        };
        Expression body = Expression.Call(Expression.Convert(component, method.DeclaringType!), method, arguments);
        return Expression.Lambda<Action<Component, PersistentCall, T>>(Expression.Block(typeof(void), body), component, call, value).Compile();
    }

    private static MethodInfo? Find(Type type, string name, PersistentArgument argument, Type? parameter)
    {
        foreach (MethodInfo method in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            if (!string.Equals(method.Name, name, StringComparison.Ordinal) || method.IsGenericMethodDefinition
                || method.DeclaringType is null || method.DeclaringType.IsAssignableFrom(typeof(Component)))
            {
                continue;
            }

            ParameterInfo[] parameters = method.GetParameters();
            if (parameter is null ? parameters.Length == 0 : parameters.Length == 1 && Takes(parameters[0].ParameterType, argument, parameter))
            {
                return method;
            }
        }

        return null;
    }

    /// <summary>Exactly the argument's type; for an asset, any asset type the asset is (any at all when there is none).</summary>
    private static bool Takes(Type declared, PersistentArgument argument, Type given) =>
        !declared.IsByRef && (argument == PersistentArgument.Asset
            ? typeof(EngineObject).IsAssignableFrom(declared) && (given == typeof(EngineObject) || declared.IsAssignableFrom(given))
            : declared == given);

    private readonly record struct Key(Type NamedType, string Method, PersistentArgument Argument, Type ValueType, Type? Parameter);
}
