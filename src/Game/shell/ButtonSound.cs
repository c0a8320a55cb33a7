using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.UI;

/// <summary>
/// The click of an on-screen button. Set beside a <see cref="Button"/>, it plays whenever the button is
/// clicked; tiles and other pressable pictures call <see cref="Play(World, AudioClip)"/>. The click sounds
/// on a player kept across scenes, so a button that closes its panel or changes the scene is still heard.
/// </summary>
public class ButtonSound : Component
{
    public const string DefaultClipName = "Audio/button";

    private static readonly WorldStatic<AudioSource?> playerSlot = new(() => null);

    /// <summary>The click; the shipped one when none is set.</summary>
    public AudioClip? clip;

    /// <summary>The shipped click, or none (with a warning) when the resources lack it.</summary>
    public static AudioClip? LoadDefault(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        AudioClip? found = world.Resources.Load<AudioClip>(DefaultClipName);
        if (found == null)
        {
            world.Log.Warning("No \"" + DefaultClipName + "\" clip: buttons click silently.");
        }

        return found;
    }

    /// <summary>Plays <paramref name="click"/> once on the world's button player (made the first time).</summary>
    public static void Play(World world, AudioClip? click)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (click == null)
        {
            return;
        }

        AudioSource? player = playerSlot.Get(world);
        if (player == null)
        {
            SceneNode node = world.CreateNode("Button Sound");
            world.KeepAcrossScenes(node);
            player = node.AddComponent<AudioSource>();
            playerSlot.Set(world, player);
        }

        player.PlayOneShot(click, 1f);
    }

    public void Play() => Play(World, clip);

    protected override void OnCreate()
    {
        if (clip == null)
        {
            clip = LoadDefault(World);
        }

        Button? button = GetComponent<Button>();
        if (button != null)
        {
            button.OnClick.AddListener(Play);
        }
    }
}
