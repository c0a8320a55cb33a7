namespace PlayIsles.Engine.Tests.Core;

/// <summary>
/// Writes every lifecycle hook it receives as "node.Hook" into its world's journal, then runs
/// <see cref="Hook"/> so a test can act from inside a callback.
/// </summary>
public class Recorder : Component
{
    private static readonly WorldStatic<List<string>> Entries = new(static () => []);

    /// <summary>Runs after each hook is written, with the hook's name ("Create", "Update"...).</summary>
    public Action<Recorder, string>? Hook { get; set; }

    /// <summary>The journal shared by every recorder of the world.</summary>
    public static List<string> Journal(World world) => Entries.Get(world);

    /// <summary>The entries written since the last call, updates and late updates left out unless asked for.</summary>
    public static string[] Take(World world, bool updates = true)
    {
        List<string> entries = Entries.Get(world);
        string[] taken = [.. entries.Where(e => updates || !(e.EndsWith(".Update", StringComparison.Ordinal) || e.EndsWith(".LateUpdate", StringComparison.Ordinal)))];
        entries.Clear();
        return taken;
    }

    protected internal override void OnCreate() => Write("Create");

    protected internal override void OnEnable() => Write("Enable");

    protected internal override void OnStart() => Write("Start");

    protected internal override void OnUpdate() => Write("Update");

    protected internal override void OnLateUpdate() => Write("LateUpdate");

    protected internal override void OnDisable() => Write("Disable");

    protected internal override void OnDestroy() => Write("Destroy");

    private void Write(string hook)
    {
        Entries.Get(World).Add(Node.Name + "." + hook);
        Hook?.Invoke(this, hook);
    }
}
