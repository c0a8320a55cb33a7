namespace PlayIsles.Engine.Animation;

/// <summary>What a channel curve drives: a node path, a channel and, for fields, the component type and field names.</summary>
internal readonly record struct ClipBindingKey(string Path, ClipChannel Channel, string Component, string Field);
