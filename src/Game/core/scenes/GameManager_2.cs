using System.Text.Json.Nodes;
using PlayIsles.Engine;

/// <summary>
/// The persistent game manager: scene changes, the scene history and back go through it. Reaching
/// <see cref="Instance"/> makes one (on a node "GameManager") when none exists.
/// </summary>
public partial class GameManager_2 : Component
{
    private static readonly WorldStatic<GameManager_2?> InstanceSlot = new(() => null);

    [NonSerialized]
    public bool isRateUsDialogPopped;

    /// <summary>The current game manager, or none.</summary>
    public static GameManager_2? instance
    {
        get => InstanceSlot.Value;
        private set => InstanceSlot.Value = value;
    }

    public static GameManager_2 Instance
    {
        get
        {
            GameManager_2? current = instance;
            if (current == null)
            {
                var node = new SceneNode("GameManager");
                current = node.AddComponent<GameManager_2>();
            }

            return current!;
        }
    }

    protected override void OnCreate()
    {
        GameManager_2? current = instance;
        if (current && current != this)
        {
            Destroy(Node);
            return;
        }

        instance = this;
        World.KeepAcrossScenes(Node);
    }
}
