using System.Buffers.Binary;
using System.Text;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Audio;

namespace PlayIsles.Game.Tests.Sound;

/// <summary>A world whose built-in resources are a temporary folder of tiny WAV clips.</summary>
internal sealed class SoundWorld : IDisposable
{
    private readonly string resources = Path.Combine(Path.GetTempPath(), "playisles-sound-" + Guid.NewGuid().ToString("N"));

    public SoundWorld(params string[] clipNames)
    {
        Directory.CreateDirectory(resources);
        foreach (string name in clipNames)
        {
            string file = Path.Combine(resources, name + ".wav");
            Directory.CreateDirectory(Expect.NotNull(Path.GetDirectoryName(file)));
            File.WriteAllBytes(file, Wav(samples: 10));
        }

        World = GameTestWorld.Create(GameTestWorld.Options with { ResourcesPath = resources });
    }

    public World World { get; }

    public RecordingAudioOutput Output => World.Audio.Recording;

    public string ResourcesFolder => resources;

    public World.Scope Enter() => World.Enter();

    public AudioClip Clip(string name)
    {
        using World.Scope scope = World.Enter();
        return World.Resources.Load<AudioClip>(name) ?? throw new InvalidOperationException("no clip " + name);
    }

    public int Started(string clipName) => Output.Events.Count(e => e.Kind == AudioEventKind.Started && e.ClipName == clipName);

    public void Dispose()
    {
        World.Dispose();
        Directory.Delete(resources, recursive: true);
    }

    /// <summary>An 8-bit mono PCM file at 100 samples a second: a header and a few samples, 0.1 s for ten.</summary>
    private static byte[] Wav(int samples)
    {
        const int rate = 100;
        byte[] data = new byte[44 + samples];
        Encoding.ASCII.GetBytes("RIFF").CopyTo(data, 0);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(4), 36 + samples);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(data, 8);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(24), rate);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(28), rate);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(32), 1);
        BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(34), 8);
        Encoding.ASCII.GetBytes("data").CopyTo(data, 36);
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(40), samples);
        for (int i = 0; i < samples; i++)
        {
            data[44 + i] = (byte)(128 + (i % 2 == 0 ? 40 : -40));
        }

        return data;
    }
}
