namespace PlayIsles.Engine.Tests.Core;

/// <summary>A plain serializable record held by <see cref="Linker"/>: values, a list and references.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Serialized fields are what instantiation copies.")]
[Serializable]
public class Cargo
{
    public int Count;
    public List<int> Values = [];
    public SceneNode? Reference;
    public Cargo? Inner;
}
