namespace PlayIsles.Engine.Tests.Core;

/// <summary>A component with one field of each kind that instantiation must copy, remap or leave at its default.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Serialized fields are what instantiation copies.")]
public class Linker : Component
{
    public SceneNode? Target;
    public Linker? Peer;
    public SceneNode? Outside;
    public List<SceneNode?> Nodes = [];
    public Component?[] Components = [];
    public Cargo Record = new();
    public List<Slot> Slots = [];
    public int Plain;
    public string Text = "";

    [NonSerialized]
    public int Skipped = 3;

    private int hidden = 7;

    [Serialized]
    private int kept;

    public int Hidden => hidden;

    public int Kept => kept;

    public void SetPrivateFields(int hiddenValue, int keptValue)
    {
        hidden = hiddenValue;
        kept = keptValue;
    }
}
