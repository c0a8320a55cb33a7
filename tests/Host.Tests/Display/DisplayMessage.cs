using System.Buffers.Binary;
using System.Text;
using PlayIsles.Host.Display;

namespace PlayIsles.Host.Tests.Display;

/// <summary>A display-list message read back the way the page reads it, for checking what the encoder sent.</summary>
public sealed class DisplayMessage
{
    public DisplayMessageKind Kind { get; private init; }

    public uint Frame { get; private init; }

    public int ScreenWidth { get; private init; }

    public int ScreenHeight { get; private init; }

    public byte[] Background { get; private init; } = [];

    public List<int> Removed { get; } = [];

    public Dictionary<int, Record> Records { get; } = [];

    /// <summary>Pixel textures the page may drop.</summary>
    public List<int> ReleasedTextures { get; } = [];

    public List<TexturePatch> Patches { get; } = [];

    /// <summary>The draw order when the message carries one.</summary>
    public List<int>? Order { get; private set; }

    public int Length { get; private init; }

    public static DisplayMessage Read(ReadOnlySpan<byte> data)
    {
        var reader = new Reader(data.ToArray());
        var kind = (DisplayMessageKind)reader.U8();
        uint frame = reader.U32();
        if (kind == DisplayMessageKind.Same)
        {
            return new DisplayMessage { Kind = kind, Frame = frame, Length = data.Length };
        }

        var message = new DisplayMessage
        {
            Kind = kind,
            Frame = frame,
            ScreenWidth = reader.U16(),
            ScreenHeight = reader.U16(),
            Background = reader.Bytes(4),
            Length = data.Length,
        };
        int removed = reader.U16();
        for (int i = 0; i < removed; i++)
        {
            message.Removed.Add(reader.I32());
        }

        int count = reader.U16();
        for (int i = 0; i < count; i++)
        {
            var recordKind = (DisplayRecordKind)reader.U8();
            int key = reader.I32();
            int length = reader.U16();
            message.Records[key] = new Record(recordKind, reader.Bytes(length));
        }

        if (reader.U8() == 1)
        {
            int orderCount = reader.U16();
            message.Order = [];
            for (int i = 0; i < orderCount; i++)
            {
                message.Order.Add(reader.I32());
            }
        }

        int releasedTextures = reader.U16();
        for (int i = 0; i < releasedTextures; i++)
        {
            message.ReleasedTextures.Add(reader.I32());
        }

        int patches = reader.U16();
        for (int i = 0; i < patches; i++)
        {
            int id = reader.I32();
            int version = reader.I32();
            (int textureWidth, int textureHeight) = (reader.U16(), reader.U16());
            (int x, int y, int width, int height) = (reader.U16(), reader.U16(), reader.U16(), reader.U16());
            message.Patches.Add(new TexturePatch(id, version, textureWidth, textureHeight, x, y, width, height, reader.Bytes(width * height * 4)));
        }

        Assert.Equal(data.Length, reader.Position);
        return message;
    }

    public sealed record Record(DisplayRecordKind Kind, byte[] Payload)
    {
        public Sprite AsSprite()
        {
            var r = new Reader(Payload);
            Sprite sprite = ReadSprite(r);
            Assert.Equal(Payload.Length, r.Position);
            return sprite;
        }

        public Mesh AsMesh()
        {
            var r = new Reader(Payload);
            var mesh = new Mesh(r.I32(), r.Floats(6), r.Floats(4), r.Floats(4), r.Bytes(4), r.I32());
            Assert.Equal(Payload.Length, r.Position);
            return mesh;
        }

        public MeshData AsMeshData()
        {
            var r = new Reader(Payload);
            int count = r.U16();
            float[] positions = r.Floats(count * 2);
            float[]? uvs = r.U8() == 1 ? r.Floats(count * 2) : null;
            int[] indices = new int[r.U16()];
            for (int i = 0; i < indices.Length; i++)
            {
                indices[i] = r.U16();
            }

            Assert.Equal(Payload.Length, r.Position);
            return new MeshData(positions, uvs, indices);
        }

        public Mask AsMask()
        {
            var r = new Reader(Payload);
            Sprite shape = ReadSprite(r);
            byte cutoff = r.U8();
            int scope = r.I32();
            bool range = r.U8() == 1;
            var mask = range
                ? new Mask(shape, cutoff, scope, true, r.U16(), r.I32(), r.U16(), r.I32())
                : new Mask(shape, cutoff, scope, false, 0, 0, 0, 0);
            Assert.Equal(Payload.Length, r.Position);
            return mask;
        }

        private static Sprite ReadSprite(Reader r)
        {
            (int texture, float[] transform, float[] quad, float[] source, byte[] color, byte mask) = (r.I32(), r.Floats(6), r.Floats(4), r.Floats(4), r.Bytes(4), r.U8());
            (int scope, int rank, int order) = mask == 0 ? (0, 0, 0) : (r.I32(), r.U16(), r.I32());
            return new Sprite(texture, transform, quad, source, color, mask, r.Text()) { MaskScope = scope, LayerRank = rank, Order = order };
        }

        public Line AsLine()
        {
            var r = new Reader(Payload);
            byte[] start = r.Bytes(4);
            byte[] end = r.Bytes(4);
            float startWidth = r.F32();
            float endWidth = r.F32();
            bool loop = r.U8() == 1;
            float[] points = r.Floats(r.U16() * 2);
            return new Line(start, end, startWidth, endWidth, loop, points);
        }

        public float[][] AsParticles()
        {
            var r = new Reader(Payload);
            int count = r.U16();
            var particles = new float[count][];
            for (int i = 0; i < count; i++)
            {
                particles[i] = r.Floats(3);
                r.Bytes(4);
            }

            return particles;
        }

        public Emitter AsEmitter()
        {
            var r = new Reader(Payload);
            var emitter = new Emitter(r.Floats(6), r.Floats(2), r.I32(), r.I32(), r.I32(), r.U8(), r.Floats(6), r.Bytes(4), r.Floats(2), r.U16(), r.Floats(r.U16() * 2));
            Assert.Equal(Payload.Length, r.Position);
            return emitter;
        }

        public UiImage AsUiImage()
        {
            var r = new Reader(Payload);
            return new UiImage(r.Floats(6), r.Floats(4), r.Bytes(4), r.I32(), r.Floats(4), r.U8() == 1);
        }

        public UiLabel AsUiLabel()
        {
            var r = new Reader(Payload);
            return new UiLabel(r.Floats(6), r.Floats(4), r.Bytes(4), r.F32(), r.U8(), r.U8() == 1, r.Text());
        }
    }

    /// <summary>A free-running emitter; <paramref name="Settings"/> are its duration, rate, lifetime, speed, size and size multiplier.</summary>
    public sealed record Emitter(float[] View, float[] Position, int Run, int StartFrame, int Seed, byte Flags, float[] Settings, byte[] Color, float[] Gravity, int MaxParticles, float[] Curve);

    public sealed record Sprite(int Texture, float[] Transform, float[] Quad, float[] Source, byte[] Color, byte Mask, string Label)
    {
        /// <summary>For a masked sprite: the sorting group whose masks may clip it (0: none) and its sorting key.</summary>
        public int MaskScope { get; init; }

        public int LayerRank { get; init; }

        public int Order { get; init; }

        /// <summary>Where a local point lands on the screen.</summary>
        public (float X, float Y) Apply(float x, float y) =>
            ((Transform[0] * x) + (Transform[2] * y) + Transform[4], (Transform[1] * x) + (Transform[3] * y) + Transform[5]);
    }

    /// <summary>A rectangle of texture pixels; <see cref="Y"/> counts from the top, rows top first.</summary>
    public sealed record TexturePatch(int Texture, int Version, int TextureWidth, int TextureHeight, int X, int Y, int Width, int Height, byte[] Rgba);

    public sealed record Mask(Sprite Shape, byte Cutoff, int Scope, bool HasRange, int BackRank, int BackOrder, int FrontRank, int FrontOrder);

    public sealed record Mesh(int Texture, float[] Transform, float[] Quad, float[] Source, byte[] Color, int MeshKey);

    public sealed record MeshData(float[] Positions, float[]? Uvs, int[] Indices);

    public sealed record Line(byte[] StartColor, byte[] EndColor, float StartWidth, float EndWidth, bool Loop, float[] Points);

    /// <summary>An image of a canvas: <see cref="Rect"/> is in canvas space, <see cref="Transform"/> takes it to screen pixels.</summary>
    public sealed record UiImage(float[] Transform, float[] Rect, byte[] Color, int Texture, float[] Source, bool PreserveAspect)
    {
        public (float X, float Y) Apply(float x, float y) =>
            ((Transform[0] * x) + (Transform[2] * y) + Transform[4], (Transform[1] * x) + (Transform[3] * y) + Transform[5]);
    }

    /// <summary>A label of a canvas; its font size is in canvas-space units, as its rectangle.</summary>
    public sealed record UiLabel(float[] Transform, float[] Rect, byte[] Color, float FontSize, byte Alignment, bool Rich, string Text);

    private sealed class Reader(byte[] data)
    {
        public int Position { get; private set; }

        public byte U8() => data[Position++];

        public ushort U16()
        {
            ushort value = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(Position));
            Position += 2;
            return value;
        }

        public uint U32()
        {
            uint value = BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(Position));
            Position += 4;
            return value;
        }

        public int I32() => (int)U32();

        public float F32()
        {
            float value = BinaryPrimitives.ReadSingleLittleEndian(data.AsSpan(Position));
            Position += 4;
            return value;
        }

        public float[] Floats(int count)
        {
            var values = new float[count];
            for (int i = 0; i < count; i++)
            {
                values[i] = F32();
            }

            return values;
        }

        public byte[] Bytes(int count)
        {
            byte[] bytes = data.AsSpan(Position, count).ToArray();
            Position += count;
            return bytes;
        }

        public string Text() => Encoding.UTF8.GetString(Bytes(U16()));
    }
}
