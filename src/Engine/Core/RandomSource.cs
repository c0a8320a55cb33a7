using System.Buffers.Binary;

namespace PlayIsles.Engine;

/// <summary>
/// Seeded, deterministic random numbers (xoshiro128**), one per world. GUIDs come from a second
/// stream of the same seed, so making one does not change the numbers the game draws next.
/// </summary>
public sealed class RandomSource
{
    // Keeps the GUID stream's seed apart from the number stream's.
    private const ulong GuidStreamSalt = 0x6A09E667F3BCC909UL;

    private uint s0, s1, s2, s3;
    private uint g0, g1, g2, g3;

    public RandomSource(int seed)
    {
        Reseed(seed);
    }

    /// <summary>The random source of the current world.</summary>
    public static RandomSource Current => World.Current.Random;

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => (NextUInt() >> 8) / 16777215f;

    /// <summary>Restarts both streams from <paramref name="seed"/>.</summary>
    public void Reseed(int seed)
    {
        Seed(unchecked((ulong)seed), out s0, out s1, out s2, out s3);
        Seed(unchecked((ulong)seed) ^ GuidStreamSalt, out g0, out g1, out g2, out g3);
    }

    public uint NextUInt() => Next(ref s0, ref s1, ref s2, ref s3);

    /// <summary>
    /// A random (version 4) GUID from the GUID stream: the same seed gives the same GUIDs in the same
    /// order. Its text (<c>ToString()</c>) is the 36-character hyphenated lower-case form.
    /// </summary>
    public Guid NewGuid()
    {
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < 16; i += 4)
        {
            BinaryPrimitives.WriteUInt32LittleEndian(bytes[i..], Next(ref g0, ref g1, ref g2, ref g3));
        }

        // Version 4 in the high nibble of byte 6 of the text form; the RFC variant (10xx) in byte 8.
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        return new Guid(bytes, bigEndian: true);
    }

    /// <summary>An integer in [min, max); <c>Range(a, a)</c> and empty ranges give min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(NextUInt() * span >> 32));
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value);

    private static void Seed(ulong x, out uint a, out uint b, out uint c, out uint d)
    {
        a = (uint)SplitMix(ref x);
        b = (uint)SplitMix(ref x);
        c = (uint)SplitMix(ref x);
        d = (uint)SplitMix(ref x);
        if ((a | b | c | d) == 0)
        {
            a = 1;
        }
    }

    private static uint Next(ref uint a, ref uint b, ref uint c, ref uint d)
    {
        uint result = RotateLeft(b * 5, 7) * 9;
        uint t = b << 9;
        c ^= a;
        d ^= b;
        b ^= c;
        a ^= d;
        c ^= t;
        d = RotateLeft(d, 11);
        return result;
    }

    private static uint RotateLeft(uint value, int count) => (value << count) | (value >> (32 - count));

    private static ulong SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
