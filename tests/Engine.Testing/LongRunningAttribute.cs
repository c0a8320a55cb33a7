namespace PlayIsles.Engine.Testing;

/// <summary>
/// Marks a test class whose tests take seconds in all (random play, a killed program, fuzzing, a long
/// table of scenes), or the definition of a collection of such classes (a browser collection):
/// <see cref="LongRunningFirst"/> starts it before the others, so it does not begin near the end of the
/// run and hold the run up on its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongRunningAttribute : Attribute;
