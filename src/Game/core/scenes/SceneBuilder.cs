using PlayIsles.Engine;

/// <summary>The persistent scene loader; it publishes the current play scene's character palette.</summary>
public partial class SceneBuilder : Component
{
    private static readonly WorldStatic<SceneBuilder?> InstanceSlot = new(() => null);

    public static SceneBuilder? Instance
    {
        get => InstanceSlot.Value;
        protected set => InstanceSlot.Value = value;
    }
}
