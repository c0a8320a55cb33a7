namespace PlayIsles.Engine.Tests.Core;

/// <summary>A plain serializable struct with a reference, held in a list by <see cref="Linker"/>.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Serialized fields are what instantiation copies.")]
[Serializable]
public struct Slot
{
    public SceneNode? Node;
    public float Weight;
}
