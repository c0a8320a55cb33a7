using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;

/// <summary>
/// The one background-music player of the run, on a node kept across scenes. Each scene hands it
/// its clip; a scene with the clip already playing lets the music go on without a break.
/// </summary>
public class BackGroundSoundPlayer : Component
{
    public const string ResourcePath = "Prefabs/BackgroundSoundPlayer";

    private static readonly WorldStatic<BackGroundSoundPlayer?> _instance = new(() => null);
    private static readonly WorldStatic<AudioSource?> audioSourceSlot = new(() => null);

    /// <summary>The player, made from the built-in resource on first use (or on a fresh node when the resource is missing).</summary>
    public static BackGroundSoundPlayer Instance
    {
        get
        {
            BackGroundSoundPlayer? player = _instance.Value;
            if (player == null)
            {
                player = Create();
            }

            return player;
        }
    }

    /// <summary>The player's audio source.</summary>
    public static AudioSource? audioSource
    {
        get => audioSourceSlot.Value;
        private set => audioSourceSlot.Value = value;
    }

    /// <summary>
    /// Gives the music its clip and volume. A different clip replaces the current one and starts
    /// from its beginning (the source is meant to be playing); the same clip keeps playing.
    /// </summary>
    public void setClip(AudioClip? clip, float volume)
    {
        AudioSource? source = audioSource;
        if (source == null)
        {
            return;
        }

        if (source.Clip != clip)
        {
            source.Clip = clip;
            if (clip != null && source.IsActiveAndEnabled)
            {
                source.Play();
            }
            else
            {
                source.Stop();
            }
        }

        source.Volume = volume;
    }

    protected override void OnCreate()
    {
        BackGroundSoundPlayer? current = _instance.Value;
        if (current != null && current != this)
        {
            Destroy(this);
            return;
        }

        _instance.Value = this;
        World.KeepAcrossScenes(Node);
    }

    protected override void OnDestroy()
    {
        if (_instance.Value == this)
        {
            _instance.Value = null;
            audioSource = null;
        }
    }

    private static BackGroundSoundPlayer Create()
    {
        World world = World.Current;
        SceneNode? node = null;
        if (world.Resources.Contains(ResourcePath))
        {
            Template? template = world.Resources.Load<Template>(ResourcePath);
            if (template != null)
            {
                node = template.Instantiate();
            }
        }

        if (_instance.Value == null)
        {
            // No usable resource: the music still needs a player, on a node of its own.
            if (node == null)
            {
                node = world.CreateNode("BackgroundSoundPlayer");
            }

            if (node.GetComponent<AudioSource>() == null)
            {
                AudioSource source = node.AddComponent<AudioSource>();
                source.Loop = true;
                source.PlayOnEnable = true;
            }

            node.AddComponent<BackGroundSoundPlayer>();
        }

        BackGroundSoundPlayer player = _instance.Value!;
        AudioSource? own = player.GetComponent<AudioSource>();
        if (own == null)
        {
            own = player.Node.AddComponent<AudioSource>();
            own.Loop = true;
            own.PlayOnEnable = true;
        }

        audioSource = own;
        return player;
    }
}
