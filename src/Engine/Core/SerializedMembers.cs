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
    /// <summary>How deep plain records may nest inside one another; deeper ones are left out with a log line.</summary>
    public const int MaxRecordDepth = 10;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();
    private static readonly ConcurrentDictionary<Type, SerializedKind> Kinds = new();

    // The one list of simple value types; enums are simple too.
    private static readonly Dictionary<Type, SerializedKind> SimpleKinds = new()
    {
        [typeof(string)] = SerializedKind.Text,
        [typeof(bool)] = SerializedKind.Flag,
        [typeof(float)] = SerializedKind.Single,
        [typeof(double)] = SerializedKind.Double,
        [typeof(byte)] = SerializedKind.Integer,
        [typeof(sbyte)] = SerializedKind.Integer,
        [typeof(short)] = SerializedKind.Integer,
        [typeof(ushort)] = SerializedKind.Integer,
        [typeof(int)] = SerializedKind.Integer,
        [typeof(uint)] = SerializedKind.Integer,
        [typeof(long)] = SerializedKind.Integer,
        [typeof(ulong)] = SerializedKind.Integer,
        [typeof(char)] = SerializedKind.Character,
        [typeof(Vector2)] = SerializedKind.Vector2,
        [typeof(Vector3)] = SerializedKind.Vector3,
        [typeof(Vector4)] = SerializedKind.Vector4,
        [typeof(Quaternion)] = SerializedKind.Quaternion,
        [typeof(Color)] = SerializedKind.Color,
        [typeof(Rect)] = SerializedKind.Rect,
        [typeof(Bounds)] = SerializedKind.Bounds,
    };

    /// <summary>The serialized fields of a component, asset or record type, base-type fields first, each in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> GetFields(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return Fields.GetOrAdd(type, Collect);
    }

    public static bool IsSupportedType(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        SerializedKind kind = KindOf(type);
        return kind == SerializedKind.Collection ? KindOf(GetElementType(type)!) is not (SerializedKind.Collection or SerializedKind.Unsupported) : kind != SerializedKind.Unsupported;
    }

    /// <summary>Values copied as they are: numbers, text, enums and the small math structs.</summary>
    public static bool IsSimpleValue(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return SimpleKindOf(type) != SerializedKind.Unsupported;
    }

    /// <summary>What a value of this type is when serialized; arrays and lists are collections whatever their elements.</summary>
    internal static SerializedKind KindOf(Type type) => Kinds.GetOrAdd(type, static t => SimpleKindOf(t) switch
    {
        SerializedKind.Unsupported when typeof(EngineObject).IsAssignableFrom(t) => SerializedKind.Reference,
        SerializedKind.Unsupported when GetElementType(t) is not null => SerializedKind.Collection,
        SerializedKind.Unsupported when IsPlainRecord(t) => SerializedKind.Record,
        SerializedKind simple => simple,
    });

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

    private static SerializedKind SimpleKindOf(Type type) =>
        SimpleKinds.TryGetValue(type, out SerializedKind kind) ? kind : type.IsEnum ? SerializedKind.Enum : SerializedKind.Unsupported;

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
