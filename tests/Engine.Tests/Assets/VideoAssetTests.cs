/*
 * Checks that video files and video address documents load as VideoClip assets with the right
 * length and origin. The tests write small hand-built files into a temporary folder, point a
 * world's ResourcesPath at it and load them by key. IsoMedia and Webm assemble just enough of each
 * container, out of Box and Element, for a duration to be read. Files must be written before the
 * world is created here, as both tests do.
 */
using System.Buffers.Binary;
using System.Text;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Rendering;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Engine.Tests.Assets;

public sealed class VideoAssetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, and
    /// Dispose removes it after the test's world has been disposed.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("playisles-videos-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private World CreateWorld(bool strict = true) => TestWorld.Create(TestWorld.Options with { ResourcesPath = folder, StrictDocuments = strict });

    private void Write(string name, byte[] bytes) => File.WriteAllBytes(Path.Combine(folder, name), bytes);

    [Fact]
    public void Video_files_load_as_clips_with_the_length_their_headers_give_and_their_file()
    {
        // The length is duration divided by time scale: 1500 / 600 = 2.5 seconds. The next file
        // does the same with the wider version 1 header, where 324,000,000 / 90,000 = 3600
        // seconds.
        Write("intro.mp4", IsoMedia(version: 0, timeScale: 600, duration: 1500));
        Write("long.mov", IsoMedia(version: 1, timeScale: 90000, duration: 90000L * 3600));
        // WebM counts in units of the timecode scale, given in nanoseconds: 4200 x 1,000,000 ns =
        // 4.2 seconds. The next file uses another scale, 250,000 x 1000 ns = 0.25 seconds, so a
        // reader that assumed milliseconds would fail.
        Write("promo.webm", Webm(timecodeScale: 1_000_000, durationUnits: 4200.0));
        Write("fine.webm", Webm(timecodeScale: 1000, durationUnits: 250_000.0));
        Write("odd.ogv", [1, 2, 3]);
        Write("broken.mp4", Encoding.ASCII.GetBytes("not a movie at all"));
        using World world = CreateWorld();

        VideoClip intro = Expect.NotNull(world.Resources.Load<VideoClip>("intro"));
        Assert.Equal(("intro", 2.5f, Path.Combine(folder, "intro.mp4"), (string?)null), (intro.Name, intro.Length, intro.SourcePath, intro.Url));
        Assert.Equal(3600f, Expect.NotNull(world.Resources.Load<VideoClip>("long")).Length);
        Assert.Equal(4.2f, Expect.NotNull(world.Resources.Load<VideoClip>("promo")).Length, 4);
        Assert.Equal(0.25f, Expect.NotNull(world.Resources.Load<VideoClip>("fine")).Length, 4);
        Assert.Equal(0f, Expect.NotNull(world.Resources.Load<VideoClip>("odd")).Length);
        // An unreadable length does not stop the load: the clip exists with length 0, and the
        // problem is logged at Info level only.
        Assert.Equal(0f, Expect.NotNull(world.Resources.Load<VideoClip>("broken")).Length);
        Assert.True(world.Log.Contains("length of video 'broken.mp4' cannot be read", LogLevel.Info));
        // Asking with the file extension and the base type must lead to the same cached clip as
        // the bare key.
        Assert.Same(intro, world.Resources.Load<EngineObject>("intro.mp4"));
    }

    [Fact]
    public void A_video_address_document_gives_a_clip_played_from_its_address_and_a_bad_address_loads_nothing()
    {
        Write("Promo.video.json", Encoding.UTF8.GetBytes("""{ "url": "https://videos.example.invalid/promo.mp4", "length": 12.5 }"""));
        Write("Local.video.json", Encoding.UTF8.GetBytes("""{ "url": "file:///etc/passwd" }"""));
        using World world = CreateWorld(strict: false);
        // The expected error is announced before the load that causes it, in a world created with
        // strict documents off so that the load can return null.
        world.ExpectErrors("must be an http or https address");

        VideoClip promo = Expect.NotNull(world.Resources.Load<VideoClip>("Promo"));

        Assert.Equal(("Promo", 12.5f, "https://videos.example.invalid/promo.mp4", (string?)null), (promo.Name, promo.Length, promo.Url, promo.SourcePath));
        Assert.Null(world.Resources.Load<VideoClip>("Local"));
        Assert.Equal(AssetKind.Video, AssetFileNames.KindOf("Promo.video.json"));
        // The whole double suffix is removed; taking off only the last extension would leave
        // "Promo.video" as the key.
        Assert.Equal("Promo", AssetFileNames.KeyOf("Promo.video.json"));
    }

    /// <summary>An ISO media file with a file-type box and a movie box holding only its header.</summary>
    private static byte[] IsoMedia(byte version, uint timeScale, long duration)
    {
        // Version 1 stores both times and the duration in 8 bytes instead of 4, so its leading
        // fields take 32 bytes against 20, and the time scale moves from offset 12 to 20. The
        // remaining 80 bytes stay zero.
        byte[] header = new byte[version == 1 ? 32 + 80 : 20 + 80];
        header[0] = version;
        if (version == 1)
        {
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(20), timeScale);
            BinaryPrimitives.WriteUInt64BigEndian(header.AsSpan(24), (ulong)duration);
        }
        else
        {
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(12), timeScale);
            // The cast keeps only the low 32 bits, so a duration above uint.MaxValue needs version
            // 1.
            BinaryPrimitives.WriteUInt32BigEndian(header.AsSpan(16), (uint)duration);
        }

        // The movie box comes last, behind a free box of 15 bytes, so a reader has to step over
        // boxes by their sizes to find it.
        return [.. Box("ftyp", Encoding.ASCII.GetBytes("isom\0\0\0\0isomavc1")), .. Box("free", new byte[7]), .. Box("moov", Box("mvhd", header))];
    }

    private static byte[] Box(string type, byte[] body)
    {
        // The size field counts its own 8-byte header, so a body of 7 bytes gives a box of 15.
        byte[] box = new byte[8 + body.Length];
        BinaryPrimitives.WriteUInt32BigEndian(box, (uint)box.Length);
        Encoding.ASCII.GetBytes(type).CopyTo(box, 4);
        body.CopyTo(box, 8);
        return box;
    }

    /// <summary>A WebM file: its header, then a segment of unknown size whose information gives the duration.</summary>
    private static byte[] Webm(uint timecodeScale, double durationUnits)
    {
        byte[] scale = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(scale, timecodeScale);
        byte[] duration = new byte[8];
        BinaryPrimitives.WriteDoubleBigEndian(duration, durationUnits);
        byte[] info = [.. Element([0x2A, 0xD7, 0xB1], scale), .. Element([0x44, 0x89], duration)];
        byte[] header = Element([0x1A, 0x45, 0xDF, 0xA3], Element([0x42, 0x82], Encoding.ASCII.GetBytes("webm")));
        byte[] seekHead = Element([0x11, 0x4D, 0x9B, 0x74], new byte[3]);
        // The segment's id and size are written out because Element can only write a known size.
        // The seek head in front of the information must be skipped by its size.
        return [.. header, 0x18, 0x53, 0x80, 0x67, 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, .. seekHead, .. Element([0x15, 0x49, 0xA9, 0x66], info)];
    }

    /// <summary>
    /// The size fits one byte with the top bit as marker, so a body of 8 bytes gives 0x88. This
    /// holds for bodies of up to 126 bytes; 127 would give 0xFF, which stands for an unknown size.
    /// </summary>
    private static byte[] Element(byte[] id, byte[] body) => [.. id, (byte)(0x80 | body.Length), .. body];
}
