using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using PlayIsles.Engine.Maths;

namespace PlayIsles.Engine;

/// <summary>
/// Which fields are serialized: public instance fields (not read-only, not [NonSerialized]) and
/// non-public ones marked [Serialized], of a supported type: numbers, bool, char, string, enums,
/// vectors, quaternions, colours, rectangles, bounds, engine-object references, arrays and lists
/// of those, and plain records ([Serializable] classes and structs, serialized by the same rule).
/// Instantiation copies exactly these fields, and documents read and write exactly these.
/// </summary>
public static class SerializedMembers
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, bool> Supported = new();

    private static readonly HashSet<Type> ValueTypes =
    [
        typeof(bool), typeof(byte), typeof(sbyte), typeof(short), typeof(ushort), typeof(int), typeof(uint),
        typeof(long), typeof(ulong), typeof(float), typeof(double), typeof(char), typeof(string),
        typeof(Vector2), typeof(Vector3), typeof(Vector4), typeof(Quaternion), typeof(Color), typeof(Rect), typeof(Bounds),
    ];

    /// <summary>The serialized fields of a component, asset or record type, base-type fields first, each in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> GetFields(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Fields.GetOrAdd(type, Collect);
    }

    public static bool IsSupportedType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Supported.GetOrAdd(type, static t => IsSupported(t, allowCollection: true));
    }

    /// <summary>Values copied as they are: numbers, text, enums and the small math structs.</summary>
    public static bool IsSimpleValue(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return ValueTypes.Contains(type) || type.IsEnum;
    }

    public static bool IsPlainRecord(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return !typeof(EngineObject).IsAssignableFrom(type)
            && !type.IsAbstract
            && !type.IsInterface
            && !IsSimpleValue(type)
            && !typeof(IEnumerable).IsAssignableFrom(type)
            && type.IsDefined(typeof(SerializableAttribute), inherit: false);
    }

    /// <summary>The element type of a serialized array or list, or none for other types.</summary>
    public static Type? GetElementType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 ? type.GetElementType() : null;
        }

        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static bool IsSupported(Type type, bool allowCollection)
    {
        if (IsSimpleValue(type) || typeof(EngineObject).IsAssignableFrom(type) || IsPlainRecord(type))
        {
            return true;
        }

        Type? element = GetElementType(type);
        return allowCollection && element is not null && IsSupported(element, allowCollection: false);
    }

    private static FieldInfo[] Collect(Type type)
    {
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(EngineObject) && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        chain.Reverse();
        var result = new List<FieldInfo>();
        foreach (Type t in chain)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (IsSerializedField(field))
                {
                    result.Add(field);
                }
            }
        }

        return [.. result];
    }

    private static bool IsSerializedField(FieldInfo field)
    {
        if (field.IsStatic || field.IsInitOnly || field.IsLiteral || field.IsDefined(typeof(NonSerializedAttribute), inherit: false))
        {
            return false;
        }

        bool marked = field.IsDefined(typeof(SerializedAttribute), inherit: true);
        return (field.IsPublic || marked) && IsSupportedType(field.FieldType);
    }
}
