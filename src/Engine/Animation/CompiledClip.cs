
namespace PlayIsles.Engine.Animation;

/// <summary>
/// A clip ready for sampling: one <see cref="ChannelCurve"/> per driven channel (a colour curve
/// gives four), keys sorted by time, curves without keys left out. Immutable and shared by every
/// animator that plays the clip; recompiled when the clip's data changes.
/// </summary>
internal sealed class CompiledClip
{
    private CompiledClip(AnimationClip clip, List<string> problems)
    {
        Name = clip.Name;
        Length = clip.length;
        Loop = clip.loop;
        var events = new List<AnimationEvent>();
        foreach (AnimationEvent? e in clip.events)
        {
            if (e is not null && !string.IsNullOrEmpty(e.function))
            {
                events.Add(e);
            }
        }

        Events = [.. events];
        var curves = new List<ChannelCurve>();
        for (int i = 0; i < clip.curves.Count; i++)
        {
            ClipCurve? curve = clip.curves[i];
            if (curve is null || curve.keys.Count == 0)
            {
                problems.Add($"curve {i} has no keys; it is skipped");
                continue;
            }

            if (curve.property == ClipProperty.Field && (string.IsNullOrEmpty(curve.component) || string.IsNullOrEmpty(curve.field)))
            {
                problems.Add($"field curve {i} ('{curve.path}') names no component type or field; it is skipped");
                continue;
            }

            AddChannels(curve, curves);
        }

        Curves = [.. curves];
    }

    public string Name { get; }

    public float Length { get; }

    public bool Loop { get; }

    public AnimationEvent[] Events { get; }

    public ChannelCurve[] Curves { get; }

    /// <summary>The clip's compiled form, reused while its data stays the same; problems are logged when it compiles.</summary>
    public static CompiledClip For(AnimationClip clip)
    {
        int fingerprint = Fingerprint(clip);
        if (clip.Compiled is { } cached && clip.CompiledFingerprint == fingerprint)
        {
            return cached;
        }

        var problems = new List<string>();
        var compiled = new CompiledClip(clip, problems);
        foreach (string problem in problems)
        {
            clip.World.Log.Warning($"AnimationClip '{clip.Name}': {problem}.");
        }

        clip.Compiled = compiled;
        clip.CompiledFingerprint = fingerprint;
        return compiled;
    }

    /// <summary>A hash of everything compilation reads, so edits made in place after a compile are noticed.</summary>
    public static int Fingerprint(AnimationClip clip)
    {
        var hash = default(HashCode);
        hash.Add(clip.length);
        hash.Add(clip.loop);
        foreach (ClipCurve? curve in clip.curves)
        {
            hash.Add(curve?.path);
            hash.Add(curve?.property);
            hash.Add(curve?.component);
            hash.Add(curve?.field);
            foreach (ClipKey? key in curve?.keys ?? [])
            {
                hash.Add(key?.time);
                hash.Add(key?.value);
                hash.Add(key?.stepped);
                hash.Add(key?.sprite is { } sprite ? sprite.InstanceId : 0);
                hash.Add(key?.color);
            }
        }

        AddEvents(ref hash, clip.events);
        return hash.ToHashCode();
    }

    public static void AddEvents(ref HashCode hash, List<AnimationEvent> events)
    {
        foreach (AnimationEvent? e in events)
        {
            hash.Add(e?.time);
            hash.Add(e?.function);
            hash.Add(e?.stringParameter);
            hash.Add(e?.floatParameter);
            hash.Add(e?.intParameter);
            hash.Add(e?.objectParameter is { } target ? target.InstanceId : 0);
        }
    }

    private static void AddChannels(ClipCurve curve, List<ChannelCurve> curves)
    {
        ClipKey[] keys = [.. curve.keys.Where(static k => k is not null).OrderBy(static k => k.time)];
        if (curve.property == ClipProperty.Color)
        {
            curves.Add(Build(curve, ClipChannel.ColorR, keys, static k => k.color.R));
            curves.Add(Build(curve, ClipChannel.ColorG, keys, static k => k.color.G));
            curves.Add(Build(curve, ClipChannel.ColorB, keys, static k => k.color.B));
            curves.Add(Build(curve, ClipChannel.ColorA, keys, static k => k.color.A));
            return;
        }

        ClipChannel channel = curve.property switch
        {
            ClipProperty.PositionX => ClipChannel.PositionX,
            ClipProperty.PositionY => ClipChannel.PositionY,
            ClipProperty.PositionZ => ClipChannel.PositionZ,
            ClipProperty.RotationZ => ClipChannel.RotationZ,
            ClipProperty.ScaleX => ClipChannel.ScaleX,
            ClipProperty.ScaleY => ClipChannel.ScaleY,
            ClipProperty.Sprite => ClipChannel.Sprite,
            ClipProperty.Active => ClipChannel.Active,
            ClipProperty.Alpha => ClipChannel.ColorA,
            _ => ClipChannel.Field,
        };
        curves.Add(Build(curve, channel, keys, static k => k.value));
    }

    private static ChannelCurve Build(ClipCurve curve, ClipChannel channel, ClipKey[] keys, Func<ClipKey, float> number)
    {
        bool field = channel == ClipChannel.Field;
        var key = new ClipBindingKey(curve.path ?? string.Empty, channel, field ? curve.component : string.Empty, field ? curve.field : string.Empty);
        var times = new float[keys.Length];
        var values = new ClipSample[keys.Length];
        var stepped = new bool[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            times[i] = keys[i].time;
            values[i] = channel == ClipChannel.Sprite ? new ClipSample(0f, keys[i].sprite) : new ClipSample(number(keys[i]), null);
            stepped[i] = keys[i].stepped;
        }

        return new ChannelCurve(key, times, values, stepped);
    }
}
