namespace PlayIsles.Engine;

public enum LoadMode
{
    /// <summary>Unloads every other scene (the persistent scene excepted) and makes the new one active.</summary>
#pragma warning disable CA1720 // the usual name of a one-scene load
    Single,
#pragma warning restore CA1720

    /// <summary>Adds the scene beside the loaded ones; the active scene stays.</summary>
    Additive,
}
