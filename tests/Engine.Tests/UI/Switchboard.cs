using PlayIsles.Engine.Audio;

namespace PlayIsles.Engine.Tests.UI;

/// <summary>Receives the calls wired to UI events in documents and writes each down.</summary>
public sealed class Switchboard : Component
{
    public List<string> Heard { get; } = [];

    public void Ring() => Heard.Add("ring");

    public void Say(string text) => Heard.Add("say " + text);

    public void Count(int number) => Heard.Add("count " + number);

    public void Dim(float level) => Heard.Add("dim " + level.ToString(System.Globalization.CultureInfo.InvariantCulture));

    public void Flag(bool on) => Heard.Add("flag " + on);

    public void PlaySoundClip(AudioClip? clip) => Heard.Add("play " + (clip == null ? "none" : clip.Name));

    internal void Hidden() => Heard.Add("hidden");
}

/// <summary>A component of the test assembly that is never registered with the type registry.</summary>
public sealed class Unregistered : Component
{
    public static int Calls { get; private set; }

    public void Ring() => Calls++;
}
