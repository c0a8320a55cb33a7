namespace PlayIsles.Engine.Platform;

/// <summary>One call game code made into the native platform, as recorded by the bridge.</summary>
/// <param name="ClassName">The native class called.</param>
/// <param name="Method">The method called.</param>
/// <param name="Arguments">A copy of the arguments, in order.</param>
/// <param name="IsStatic">Whether it was a static call rather than one on the class's instance.</param>
/// <param name="Frame">The frame the call was made in.</param>
public sealed record NativeCall(string ClassName, string Method, IReadOnlyList<object?> Arguments, bool IsStatic, long Frame);
