using PlayIsles.Engine;
using PlayIsles.Engine.Audio;

/// <summary>A scene's music: hands its clip to the background player when the scene comes alive.</summary>
public class BackgroundSound_ : Component
{
    public AudioClip? backgroundSoundClip;
    public float volume = 1f;

    protected override void OnCreate() => BackGroundSoundPlayer.Instance.setClip(backgroundSoundClip, volume);
}
