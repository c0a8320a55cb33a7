using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace PlayIsles.Engine;

/// <summary>
/// Copies a node tree: nodes, tags, layers, active flags, transforms, components and their
/// serialized fields. References to objects inside the copied tree are redirected to their copies;
/// references outside it are kept. The copy is built outside any scene, so no callback runs until
/// the caller places it.
/// </summary>
internal sealed class NodeCloner
{
    private const int MaxRecordDepth = 10;

    private readonly World world;
    private readonly Dictionary<EngineObject, EngineObject> map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component Source, Component Copy)> pairs = [];

    public NodeCloner(World world)
    {
        this.world = world;
    }

    public SceneNode Clone(SceneNode original)
    {
        SceneNode copy = CopyTree(original, null);
        foreach ((Component source, Component target) in pairs)
        {
            CopyFields(source, target);
        }

        return copy;
    }

    public EngineObject? MapOf(EngineObject original) => map.TryGetValue(original, out EngineObject? copy) ? copy : null;

    private SceneNode CopyTree(SceneNode original, SceneNode? parent)
    {
        SceneNode copy = new(world, original.Name, parent, null)
        {
            Tag = original.Tag,
            Layer = original.Layer,
            LocalPosition = original.LocalPosition,
            LocalRotation = original.LocalRotation,
            LocalScale = original.LocalScale,
        };
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }

        map[original] = copy;
        foreach (Component component in original.ComponentList)
        {
            if (component.IsDestroyed)
            {
                continue;
            }

            Component target = copy.AddComponent(component.GetType());
            target.Enabled = component.Enabled;
            map[component] = target;
            pairs.Add((component, target));
        }

        foreach (SceneNode child in original.ChildList)
        {
            if (!child.IsDestroyed)
            {
                CopyTree(child, copy);
            }
        }

        return copy;
    }

    private void CopyFields(object source, object target)
    {
        foreach (FieldInfo field in SerializedMembers.GetFields(source.GetType()))
        {
            field.SetValue(target, CopyValue(field.GetValue(source), field.FieldType, 0));
        }
    }

    private object? CopyValue(object? value, Type declared, int depth)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject reference:
                return map.TryGetValue(reference, out EngineObject? copy) ? copy : reference;
            case string:
                return value;
        }

        Type type = value.GetType();
        if (SerializedMembers.IsSimpleValue(type))
        {
            return value;
        }

        if (value is Array array)
        {
            Type element = type.GetElementType()!;
            var result = Array.CreateInstance(element, array.Length);
            for (int i = 0; i < array.Length; i++)
            {
                result.SetValue(CopyValue(array.GetValue(i), element, depth), i);
            }

            return result;
        }

        if (value is IList list && SerializedMembers.GetElementType(type) is { } listElement)
        {
            var result = (IList)Activator.CreateInstance(type)!;
            foreach (object? item in list)
            {
                result.Add(CopyValue(item, listElement, depth));
            }

            return result;
        }

        if (SerializedMembers.IsPlainRecord(type))
        {
            if (depth >= MaxRecordDepth)
            {
                return null;
            }

            object record = type.IsValueType ? RuntimeHelpers.GetUninitializedObject(type) : CreateRecord(type);
            foreach (FieldInfo field in SerializedMembers.GetFields(type))
            {
                field.SetValue(record, CopyValue(field.GetValue(value), field.FieldType, depth + 1));
            }

            return record;
        }

        _ = declared;
        return value;
    }

    private static object CreateRecord(Type type) =>
        Activator.CreateInstance(type, nonPublic: true) ?? RuntimeHelpers.GetUninitializedObject(type);
}
