namespace PlayIsles.Engine.Platform;

/// <summary>A message the native platform sends back (a reply, an event), raised on the platform's own thread.</summary>
/// <param name="ClassName">The native class it comes from.</param>
/// <param name="Name">What it is, e.g. the name of the listener method the platform called.</param>
/// <param name="Arguments">Its values, in order.</param>
public sealed record NativeCallback(string ClassName, string Name, IReadOnlyList<object?> Arguments)
{
    /// <summary>The argument at <paramref name="index"/> if it is a <typeparamref name="T"/>; the default otherwise.</summary>
    public T? Argument<T>(int index) => (uint)index < (uint)Arguments.Count && Arguments[index] is T value ? value : default;
}
