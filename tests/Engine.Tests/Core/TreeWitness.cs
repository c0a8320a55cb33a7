namespace PlayIsles.Engine.Tests.Core;

/// <summary>On creation, writes to the journal the witness values it can already see in its subtree.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "Serialized fields are what instantiation copies.")]
public class TreeWitness : Component
{
    public int Value;

    protected internal override void OnCreate()
    {
        IEnumerable<int> values = Node.GetComponentsInChildren<TreeWitness>(includeInactive: true).Select(w => w.Value);
        Recorder.Journal(World).Add($"{Node.Name} sees {string.Join(",", values)}");
    }
}
