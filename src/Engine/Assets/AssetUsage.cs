using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PlayIsles.Engine.Assets;

/// <summary>
/// The engine objects that live objects reach: starting from every node of every scene that holds
/// nodes (inactive ones included), the world's per-world statics, running routines and pending
/// delayed calls, it follows every instance field (public or not, collections and closures
/// included) of components and plain objects, and into what reached assets refer to (a template's
/// prototype tree, a sprite's texture, a data asset's fields). The world and its managers are not
/// entered: they hold every asset. What each type leads to is worked out once per type: whether it
/// can lead anywhere at all, and a delegate, compiled where the runtime compiles code, that visits
/// its fields.
/// </summary>
internal sealed class AssetUsage
{
    private const BindingFlags InstanceFields = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldsByType = new();
    private static readonly ConcurrentDictionary<Type, bool> PlainValueTypes = new();
    private static readonly ConcurrentDictionary<Type, TypeWalk> Walks = new();
    private static readonly MethodInfo VisitMethod = typeof(AssetUsage).GetMethod(nameof(Visit), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo VisitEngineObjectMethod = typeof(AssetUsage).GetMethod(nameof(VisitEngineObject), BindingFlags.Instance | BindingFlags.NonPublic)!;

    // Engine objects (the nodes and components that make up most of a scene) are marked with the walk's
    // number; only the plain objects between them (lists, arrays, closures) go into the set.
    private readonly int walk;
    private readonly HashSet<object> visited = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<object> pending = new();

    // Values of one type come in runs (a node's components, an array's elements): the last type's walk is kept at hand.
    private Type? lastType;
    private TypeWalk? lastWalk;

    private AssetUsage(int walk)
    {
        this.walk = walk;
    }

    /// <summary>Whether a loaded asset is reached: the object itself or, for a template, its prototype root.</summary>
    public bool Reaches(EngineObject asset) =>
        asset.UsageWalk == walk || (asset is Template { IsReady: true, IsDestroyed: false } template && template.Root.UsageWalk == walk);

    public static AssetUsage Of(World world)
    {
        var usage = new AssetUsage(world.NextUsageWalk());
        foreach (Scene scene in world.Scenes.ScenesHoldingNodes)
        {
            foreach (SceneNode root in scene.Roots)
            {
                usage.Visit(root);
            }
        }

        foreach (object? value in world.Statics.Values)
        {
            usage.Visit(value);
        }

        foreach (Routine routine in world.Routines.All)
        {
            usage.Visit(routine.Iterator);
        }

        foreach (DelayedCall call in world.Routines.DelayedCalls.All)
        {
            usage.Visit(call.Action);
        }

        usage.Drain();
        return usage;
    }

    /// <summary>
    /// Types that cannot lead to an asset: numbers, texts, value types without references, reflection,
    /// and the world's own managers (the physics world's broad phase holds only colliders, which their nodes reach).
    /// </summary>
    private static bool IsOpaque(Type type) =>
        type.IsPrimitive || type.IsEnum || type.IsPointer || type == typeof(string) || (type.IsValueType && IsPlainValue(type))
        || (type.IsArray && IsOpaque(type.GetElementType()!)) || IsCollectionOfPlainValues(type)
        || typeof(MemberInfo).IsAssignableFrom(type) || typeof(Assembly).IsAssignableFrom(type)
        || type == typeof(World) || type == typeof(Logger) || type == typeof(SceneManager) || type == typeof(Scene)
        || type == typeof(ResourceStore) || type == typeof(Bundle) || type == typeof(AssetCatalog) || type == typeof(TypeRegistry)
        || type == typeof(Physics.PhysicsWorld);

    /// <summary>A framework collection (a list or set of numbers, a map of names to numbers) whose every element type is opaque.</summary>
    private static bool IsCollectionOfPlainValues(Type type) =>
        type.IsGenericType && string.Equals(type.Namespace, "System.Collections.Generic", StringComparison.Ordinal)
        && Array.TrueForAll(type.GetGenericArguments(), IsOpaque);

    private static bool IsPlainValue(Type type) => PlainValueTypes.GetOrAdd(type, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t.IsPointer)
        {
            return true;
        }

        foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (!field.FieldType.IsValueType || (field.FieldType != t && !IsPlainValue(field.FieldType)))
            {
                return false;
            }
        }

        return true;
    });

    private static FieldInfo[] FieldsOf(Type type) => FieldsByType.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (Type? current = t; current is not null && current != typeof(object) && current != typeof(EngineObject) && current != typeof(Component); current = current.BaseType)
        {
            foreach (FieldInfo field in current.GetFields(InstanceFields))
            {
                if (!field.FieldType.IsPointer && !field.FieldType.IsByRefLike && !IsOpaque(field.FieldType))
                {
                    fields.Add(field);
                }
            }
        }

        return [.. fields];
    });

    private static TypeWalk WalkOf(Type type) => Walks.GetOrAdd(type, static t => new TypeWalk(IsOpaque(t) || LeadsNowhere(t), t));

    /// <summary>A plain class none of whose fields can lead to an asset (a comparer, a set of numbers' parts): its values need no visit.</summary>
    private static bool LeadsNowhere(Type type) =>
        !type.IsArray && !type.IsValueType && !typeof(EngineObject).IsAssignableFrom(type) && !typeof(Delegate).IsAssignableFrom(type)
        && FieldsOf(type).Length == 0;

    private TypeWalk WalkOfValue(object value)
    {
        Type type = value.GetType();
        if (!ReferenceEquals(type, lastType))
        {
            lastWalk = WalkOf(type);
            lastType = type;
        }

        return lastWalk!;
    }

    private void Visit(object? value)
    {
        if (value is null)
        {
            return;
        }

        // No engine object is opaque: the mark is checked before the type's walk is looked up, as most
        // visits reach nodes and components already marked.
        if (value is EngineObject engineObject)
        {
            VisitEngineObject(engineObject);
        }
        else if (!WalkOfValue(value).Opaque && visited.Add(value))
        {
            pending.Push(value);
        }
    }

    /// <summary>A visit of a value known to be an engine object (or none): only its mark is checked.</summary>
    private void VisitEngineObject(EngineObject? value)
    {
        // A reference test, not the engine's liveness: a destroyed object is walked as any other.
        if (ReferenceEquals(value, null) || value.UsageWalk == walk)
        {
            return;
        }

        value.UsageWalk = walk;
        pending.Push(value);
    }

    private void Drain()
    {
        while (pending.TryPop(out object? value))
        {
            switch (value)
            {
                case SceneNode node:
                    // Reaching any node of a template's prototype reaches its root, and so the template.
                    VisitEngineObject(node.Parent);
                    foreach (Component component in node.ComponentList)
                    {
                        // Reached from its node, a component without a field to follow (a collider) needs only its mark.
                        if (component.UsageWalk != walk && WalkOfValue(component).HasNoFields)
                        {
                            component.UsageWalk = walk;
                            continue;
                        }

                        VisitEngineObject(component);
                    }

                    foreach (SceneNode child in node.ChildList)
                    {
                        VisitEngineObject(child);
                    }

                    break;
                case Component component:
                    VisitEngineObject(component.NodeOrNull);
                    VisitFields(component);
                    break;
                case Template template:
                    if (template.IsReady && !template.IsDestroyed)
                    {
                        VisitEngineObject(template.Root);
                    }

                    break;
                case Delegate action:
                    foreach (Delegate single in action.GetInvocationList())
                    {
                        Visit(single.Target);
                    }

                    break;
                // Arrays whose elements cannot lead anywhere are opaque, so never reach here.
                case object?[] references:
                    // Arrays of a reference type, read without an enumerator.
                    foreach (object? element in references)
                    {
                        Visit(element);
                    }

                    break;
                case Array array:
                    foreach (object? element in array)
                    {
                        Visit(element);
                    }

                    break;
                default:
                    VisitFields(value);
                    break;
            }
        }

    }

    private void VisitFields(object value) => WalkOfValue(value).VisitFields(this, value);

    /// <summary>
    /// A delegate visiting every field of a class that can lead to an asset; for value types and where
    /// the runtime does not compile code, the fields are read by reflection.
    /// </summary>
    private static Action<AssetUsage, object> BuildFieldVisitor(Type type)
    {
        FieldInfo[] fields = FieldsOf(type);
        if (fields.Length == 0)
        {
            return static (_, _) => { };
        }

        if (!RuntimeFeature.IsDynamicCodeCompiled || type.IsValueType)
        {
            return (usage, value) =>
            {
                foreach (FieldInfo field in fields)
                {
                    usage.Visit(field.GetValue(value));
                }
            };
        }

        ParameterExpression usage = Expression.Parameter(typeof(AssetUsage), "usage");
        ParameterExpression value = Expression.Parameter(typeof(object), "value");
        ParameterExpression typed = Expression.Variable(type, "typed");
        var body = new List<Expression> { Expression.Assign(typed, Expression.Convert(value, type)) };
        foreach (FieldInfo field in fields)
        {
            body.Add(VisitOf(usage, Expression.Field(typed, field)));
        }

        return Expression.Lambda<Action<AssetUsage, object>>(Expression.Block([typed], body), usage, value).Compile();
    }

    /// <summary>
    /// The visit of one field: a reference is visited only when it is set (most fields of a lying object
    /// are empty), an engine object's by its mark alone; a value type is visited boxed.
    /// </summary>
    private static Expression VisitOf(ParameterExpression usage, MemberExpression field)
    {
        Type type = field.Type;
        if (type.IsValueType)
        {
            return Expression.Call(usage, VisitMethod, Expression.Convert(field, typeof(object)));
        }

        Expression visit = typeof(EngineObject).IsAssignableFrom(type)
            ? Expression.Call(usage, VisitEngineObjectMethod, Expression.Convert(field, typeof(EngineObject)))
            : Expression.Call(usage, VisitMethod, Expression.Convert(field, typeof(object)));
        return Expression.IfThen(Expression.ReferenceNotEqual(Expression.Convert(field, typeof(object)), Expression.Constant(null)), visit);
    }

    /// <summary>
    /// What the walk does with values of one type: whether they can lead to an asset, and how their
    /// fields are visited (the visitor is made once, the first time a value's fields are visited).
    /// </summary>
    private sealed class TypeWalk(bool opaque, Type type)
    {
        private Action<AssetUsage, object>? visitFields;

        public bool Opaque { get; } = opaque;

        /// <summary>Whether values of the type have no field that could lead to an asset.</summary>
        public bool HasNoFields { get; } = !opaque && FieldsOf(type).Length == 0;

        public void VisitFields(AssetUsage usage, object value) => (visitFields ?? MakeVisitor())(usage, value);

        private Action<AssetUsage, object> MakeVisitor()
        {
            Action<AssetUsage, object> made = BuildFieldVisitor(type);
            return Interlocked.CompareExchange(ref visitFields, made, null) ?? made;
        }
    }
}
