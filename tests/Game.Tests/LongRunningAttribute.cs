namespace PlayIsles.Game.Tests;

/// <summary>
/// Marks a test class whose tests take seconds in all (random play, a killed program, fuzzing, a long
/// table of scenes): <see cref="LongRunningFirst"/> starts it before the others, so it does not begin
/// near the end of the run and hold the run up on its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class LongRunningAttribute : Attribute;
