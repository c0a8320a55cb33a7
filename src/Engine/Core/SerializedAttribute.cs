namespace PlayIsles.Engine;

/// <summary>Marks a non-public field as serialized: copied by instantiation and read from documents.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}
