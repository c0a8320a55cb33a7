using System.Collections;
using System.Numerics;
using Core;
using PlayIsles.Engine;
using PlayIsles.Engine.Audio;
using PlayIsles.Engine.Physics;
using PlayIsles.Engine.Rendering;

/// <summary>
/// A music box with stations: a tap locks it for <see cref="delay"/> seconds, then it plays the next
/// station's tune and shows its picture. Station 3 is the silent one: muted, still, without notes.
/// </summary>
public class MusicSystem : IOSimpleTap
{
    public const int SilentStation = 3;
    public const string IdleState = "idle";
    public const string PlayingState = "anim0";

    public float delay = 2f;
    public int index;
    public Sprite[] sp = [];
    public SceneNode? body;
    public SceneNode? music;
    public SceneNode? particals;
    public AudioClip[] audios = [];

    [NonSerialized]
    private AudioSource? player;

    [NonSerialized]
    private SpriteRenderer? bodyRenderer;

    public override void Init()
    {
        base.Init();
        sp ??= [];
        audios ??= [];
        bodyRenderer = body != null ? body.GetComponent<SpriteRenderer>() : null;
        player = music != null ? music.GetComponent<AudioSource>() : null;
        if (player == null)
        {
            Log.Warning("Music box '" + Name + "' has no audio source: it plays no tune.");
        }

        if (audios.Length < sp.Length)
        {
            Log.Warning("Music box '" + Name + "' has fewer tunes than pictures: those stations stay silent.");
        }

        if (sp.Length == 0)
        {
            Log.Warning("Music box '" + Name + "' has no station pictures: it stays on its first station.");
        }

        Tune();
    }

    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        base.OnTap(worldPos, pointerId);
        TouchCollider.Enabled = false;
        StartRoutine(generate());
        return true;
    }

    /// <summary>After <see cref="delay"/> seconds: touchable again, and the next station.</summary>
    public IEnumerator generate()
    {
        try
        {
            yield return Wait.Seconds(delay);
        }
        finally
        {
            TouchCollider.Enabled = true;
        }

        index += 1;
        if (index >= sp.Length)
        {
            index = 0;
        }

        Tune();
    }

    private void Tune()
    {
        if (bodyRenderer != null && index >= 0 && index < sp.Length && sp[index] != null)
        {
            bodyRenderer.Sprite = sp[index];
        }

        if (player != null)
        {
            player.Clip = index >= 0 && index < audios.Length ? audios[index] : null;
            player.Play();
        }

        bool silent = index == SilentStation;
        if (player != null)
        {
            player.Mute = silent;
        }

        if (animator != null)
        {
            animator.Play(silent ? IdleState : PlayingState);
        }

        if (particals != null)
        {
            particals.SetActive(!silent);
        }
    }
}
