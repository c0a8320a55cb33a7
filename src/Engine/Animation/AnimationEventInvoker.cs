using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace PlayIsles.Engine.Animation;

/// <summary>
/// Calls for animation events, found once per component type and method name and compiled, so
/// firing an event allocates nothing. A method taking the event, a string, a float, an int or an
/// asset (any <see cref="EngineObject"/> type) is preferred in that order, then one taking nothing;
/// methods declared by <see cref="Component"/> and its bases are not candidates.
/// </summary>
internal static class AnimationEventInvoker
{
    private static readonly ConcurrentDictionary<(Type Type, string Name), Action<Component, AnimationEvent>?> Calls = new();

    private static readonly Type[] ParameterPreference = [typeof(AnimationEvent), typeof(string), typeof(float), typeof(int), typeof(EngineObject)];

    public static Action<Component, AnimationEvent>? Get(Type componentType, string function) =>
        Calls.GetOrAdd((componentType, function), static key => Build(key.Type, key.Name));

    private static Action<Component, AnimationEvent>? Build(Type type, string name)
    {
        MethodInfo? method = Find(type, name);
        if (method is null)
        {
            return null;
        }

        ParameterExpression component = Expression.Parameter(typeof(Component), "component");
        ParameterExpression animationEvent = Expression.Parameter(typeof(AnimationEvent), "animationEvent");
        ParameterInfo[] parameters = method.GetParameters();
        Expression[] arguments = parameters.Length == 0 ? [] : [Argument(parameters[0].ParameterType, animationEvent)];
        Expression call = Expression.Call(Expression.Convert(component, method.DeclaringType!), method, arguments);
        return Expression.Lambda<Action<Component, AnimationEvent>>(Expression.Block(typeof(void), call), component, animationEvent).Compile();
    }

    private static Expression Argument(Type parameterType, ParameterExpression animationEvent)
    {
        if (parameterType == typeof(AnimationEvent))
        {
            return animationEvent;
        }

        if (typeof(EngineObject).IsAssignableFrom(parameterType))
        {
            return Expression.TypeAs(Expression.Field(animationEvent, nameof(AnimationEvent.objectParameter)), parameterType);
        }

        string field = parameterType == typeof(string) ? nameof(AnimationEvent.stringParameter)
            : parameterType == typeof(float) ? nameof(AnimationEvent.floatParameter)
            : nameof(AnimationEvent.intParameter);
        return Expression.Field(animationEvent, field);
    }

    private static MethodInfo? Find(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? withoutParameter = null;
        foreach (Type parameterType in ParameterPreference)
        {
            for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
            {
                foreach (MethodInfo method in t.GetMethods(flags))
                {
                    if (!string.Equals(method.Name, name, StringComparison.Ordinal) || method.IsGenericMethodDefinition)
                    {
                        continue;
                    }

                    ParameterInfo[] parameters = method.GetParameters();
                    if (parameters.Length == 1 && Fits(parameters[0].ParameterType, parameterType))
                    {
                        return method;
                    }

                    if (parameters.Length == 0)
                    {
                        withoutParameter ??= method;
                    }
                }
            }
        }

        return withoutParameter;
    }

    /// <summary>Whether a parameter takes the preferred kind of argument: exactly that type, or any asset type for <see cref="EngineObject"/>.</summary>
    private static bool Fits(Type parameter, Type preferred) =>
        preferred == typeof(EngineObject) ? typeof(EngineObject).IsAssignableFrom(parameter) && !parameter.IsByRef : parameter == preferred;
}
