using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PlayIsles.Engine;

/// <summary>
/// Copies a node tree: nodes, tags, layers, active flags, transforms, components and their
/// serialized fields. References to objects inside the copied tree are redirected to their copies;
/// references outside it are kept. The copy is built outside any scene, so no callback runs until
/// the caller places it. Each type's fields are copied by a delegate compiled once per type, and
/// the tree is copied by its <see cref="ClonePlan"/>: a prototype keeps its plan for every later
/// copy (until its shape changes), a live tree gets a new one each time.
/// </summary>
internal sealed class NodeCloner
{

    private static readonly ConcurrentDictionary<Type, Action<NodeCloner, object, object, int>> Copiers = new();
    private static readonly ConcurrentDictionary<Type, ValueCopy> ValueCopiers = new();
    private static readonly MethodInfo MapReferenceMethod = typeof(NodeCloner).GetMethod(nameof(MapReference), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyValueMethod = typeof(NodeCloner).GetMethod(nameof(CopyValue), BindingFlags.Instance | BindingFlags.NonPublic)!;

    private readonly World world;
    private ClonePlan? plan;
    private EngineObject[] copies = [];

    public NodeCloner(World world)
    {
        this.world = world;
    }

    /// <summary>The delegate copying a type's serialized fields, compiled on first use.</summary>
    internal static Action<NodeCloner, object, object, int> CopierOf(Type type) => Copiers.GetOrAdd(type, BuildCopier);

    /// <summary>Copies the tree; the world must be current.</summary>
    public SceneNode Clone(SceneNode original)
    {
        plan = PlanFor(original);
        ClonePlan.Step[] steps = plan.Steps;
        copies = new EngineObject[steps.Length];
        for (int i = 0; i < steps.Length; i++)
        {
            ClonePlan.Step step = steps[i];
            if (step.Kind is null)
            {
                copies[i] = CopyNode((SceneNode)step.Original, step.Owner < 0 ? null : (SceneNode)copies[step.Owner]);
            }
            else
            {
                var owner = (SceneNode)copies[step.Owner];
                Component target = owner.AddPlannedComponent(step.Kind);
                target.Enabled = ((Component)step.Original).Enabled;
                copies[i] = target;
            }
        }

        for (int i = 0; i < steps.Length; i++)
        {
            if (steps[i].CopyFields is { } copyFields)
            {
                copyFields(this, steps[i].Original, copies[i], 0);
            }
        }

        return (SceneNode)copies[0];
    }

    public EngineObject? MapOf(EngineObject original) => plan is not null && plan.Slots.TryGetValue(original, out int slot) ? copies[slot] : null;

    /// <summary>
    /// A prototype (a root outside every scene, as templates keep theirs) keeps its plan while its
    /// shape stays the same; a live tree changes too often for that and is planned anew.
    /// </summary>
    private static ClonePlan PlanFor(SceneNode original)
    {
        if (original.Scene is not null || original.Parent is not null)
        {
            return ClonePlan.Build(original);
        }

        ClonePlan? kept = original.KeptClonePlan;
        if (kept is null || !kept.Matches(original))
        {
            kept = ClonePlan.Build(original);
            original.KeptClonePlan = kept;
        }

        return kept;
    }

    private SceneNode CopyNode(SceneNode original, SceneNode? parent)
    {
        SceneNode copy = new(world, original.Name, parent, null)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            LocalPosition = original.LocalPosition,
            LocalScale = original.LocalScale,
        };

        // The original's rotation is normalised already; normalising it again could change its last bit.
        copy.RestoreLocalRotation(original.LocalRotation);
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        return copy;
    }

    private void CopyFields(object source, object target) => CopyFields(source, target, 0);

    /// <param name="depth">The record depth passed on to the copies of the fields' values.</param>
    private void CopyFields(object source, object target, int depth) => CopierOf(source.GetType())(this, source, target, depth);

    /// <summary>
    /// A delegate copying a class's serialized fields: values as they are, engine-object references
    /// through the map, everything else (arrays, lists, records) deep-copied by <see cref="CopyValue"/>.
    /// </summary>
    private static Action<NodeCloner, object, object, int> BuildCopier(Type type)
    {
        IReadOnlyList<FieldInfo> fields = SerializedMembers.GetFields(type);
        if (fields.Count == 0)
        {
            return static (_, _, _, _) => { };
        }

        if (!RuntimeFeature.IsDynamicCodeCompiled || type.IsValueType)
        {
            return (cloner, source, target, depth) =>
            {
                foreach (FieldInfo field in fields)
                {
                    field.SetValue(target, cloner.CopyValue(field.GetValue(source), depth));
                }
            };
        }

        ParameterExpression cloner = Expression.Parameter(typeof(NodeCloner), "cloner");
        ParameterExpression sourceObject = Expression.Parameter(typeof(object), "source");
        ParameterExpression targetObject = Expression.Parameter(typeof(object), "target");
        ParameterExpression depth = Expression.Parameter(typeof(int), "depth");
        ParameterExpression source = Expression.Variable(type, "typedSource");
        ParameterExpression target = Expression.Variable(type, "typedTarget");
        var body = new List<Expression>
        {
            Expression.Assign(source, Expression.Convert(sourceObject, type)),
            Expression.Assign(target, Expression.Convert(targetObject, type)),
        };
        foreach (FieldInfo field in fields)
        {
            Expression value = Expression.Field(source, field);
            if (typeof(EngineObject).IsAssignableFrom(field.FieldType))
            {
                value = Expression.Convert(Expression.Call(cloner, MapReferenceMethod, value), field.FieldType);
            }
            else if (!SerializedMembers.IsSimpleValue(field.FieldType))
            {
                value = Expression.Convert(
                    Expression.Call(cloner, CopyValueMethod, Expression.Convert(value, typeof(object)), depth),
                    field.FieldType);
            }

            body.Add(Expression.Assign(Expression.Field(target, field), value));
        }

        return Expression.Lambda<Action<NodeCloner, object, object, int>>(Expression.Block([source, target], body), cloner, sourceObject, targetObject, depth).Compile();
    }

    private EngineObject? MapReference(EngineObject? reference) =>
        reference is not null && plan!.Slots.TryGetValue(reference, out int slot) ? copies[slot] : reference;

    private object? CopyValue(object? value, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject reference:
                return MapReference(reference);
            case string:
                return value;
        }

        return ValueCopiers.GetOrAdd(value.GetType(), BuildValueCopier)(this, value, depth);
    }

    /// <summary>
    /// How a value of this run-time type is copied, decided once: simple values as they are,
    /// arrays and lists element by element (in one block copy when the elements are simple
    /// values), plain records field by field down to <see cref="SerializedMembers.MaxRecordDepth"/>, anything else
    /// shared.
    /// </summary>
    private static ValueCopy BuildValueCopier(Type type)
    {
        if (SerializedMembers.IsSimpleValue(type))
        {
            return static (_, value, _) => value;
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            if (type.IsSZArray && SerializedMembers.IsSimpleValue(element))
            {
                return static (_, value, _) => ((Array)value).Clone();
            }

            return type.IsSZArray && RuntimeFeature.IsDynamicCodeSupported
                ? Generic(nameof(CopyArray), element)
                : static (cloner, value, depth) => cloner.CopyArrayByReflection((Array)value, depth);
        }

        if (SerializedMembers.GetElementType(type) is { } listElement)
        {
            if (!RuntimeFeature.IsDynamicCodeSupported)
            {
                return (cloner, value, depth) => cloner.CopyListByReflection((IList)value, type, listElement, depth);
            }

            return Generic(SerializedMembers.IsSimpleValue(listElement) ? nameof(CopySimpleList) : nameof(CopyList), listElement);
        }

        if (SerializedMembers.IsPlainRecord(type))
        {
            return (cloner, value, depth) =>
            {
                if (depth >= SerializedMembers.MaxRecordDepth)
                {
                    return null;
                }

                object record = type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : CreateRecord(type);
                cloner.CopyFields(value, record, depth + 1);
                return record;
            };
        }

        return static (_, value, _) => value;
    }

    private static ValueCopy Generic(string method, Type element) =>
        typeof(NodeCloner).GetMethod(method, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element).CreateDelegate<ValueCopy>();

    private static List<T> CopySimpleList<T>(NodeCloner cloner, object value, int depth) => new List<T>((List<T>)value);

    private static List<T> CopyList<T>(NodeCloner cloner, object value, int depth)
    {
        var source = (List<T>)value;
        var copy = new List<T>(source.Count);
        foreach (T item in source)
        {
            copy.Add(cloner.CopyValue(item, depth) is T element ? element : default!);
        }

        return copy;
    }

    private static T[] CopyArray<T>(NodeCloner cloner, object value, int depth)
    {
        var source = (T[])value;
        var copy = new T[source.Length];
        for (int i = 0; i < source.Length; i++)
        {
            copy[i] = cloner.CopyValue(source[i], depth) is T element ? element : default!;
        }

        return copy;
    }

    private Array CopyArrayByReflection(Array array, int depth)
    {
        Type element = array.GetType().GetElementType()!;
        var result = Array.CreateInstance(element, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            result.SetValue(CopyValue(array.GetValue(i), depth), i);
        }

        return result;
    }

    private IList CopyListByReflection(IList list, Type type, Type element, int depth)
    {
        var result = (IList)Activator.CreateInstance(type)!;
        foreach (object? item in list)
        {
            result.Add(CopyValue(item, depth));
        }

        return result;
    }

    private static object CreateRecord(Type type) =>
        Activator.CreateInstance(type, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(type);

    private delegate object? ValueCopy(NodeCloner cloner, object value, int depth);
}
