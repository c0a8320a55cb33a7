namespace PlayIsles.Engine.Tests.Core;

/// <summary>Answers messages sent up the tree and application pauses by writing them to the journal.</summary>
public class Receiver : Component
{
    public void Ping() => Recorder.Journal(World).Add($"{Node.Name}.Ping");

    public void Ping(int value) => Recorder.Journal(World).Add($"{Node.Name}.Ping({value})");

    protected internal override void OnApplicationPause(bool paused) => Recorder.Journal(World).Add($"{Node.Name}.Pause({paused})");
}
