namespace PlayIsles.Engine;

/// <summary>
/// What a serialized value is, decided once per type by <see cref="SerializedMembers.KindOf"/>: it chooses how
/// instantiation copies the value and how documents read and write it. The simple kinds, copied as they are,
/// run from <see cref="Text"/> to <see cref="Bounds"/>.
/// </summary>
internal enum SerializedKind
{
    Unsupported,
    Text,
    Flag,
    Single,
    Double,
    Integer,
    Character,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Rect,
    Bounds,
    Reference,
    Collection,
    Record,
}
