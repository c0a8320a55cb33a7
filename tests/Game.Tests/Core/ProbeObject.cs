using System.Numerics;
using Core;
using Core.Entities;

namespace PlayIsles.Game.Tests.Core;

/// <summary>An object whose kind, release filter and answers are set by the test, and which journals its calls.</summary>
public class ProbeObject : IObject
{
    public int kind = ID.SIMPLE;
    public int[] accepts = [];

    [NonSerialized]
    public List<string>? journal;

    [NonSerialized]
    public bool journalUpdates;

    /// <summary>Run in the object's frame call, after it is journalled.</summary>
    [NonSerialized]
    public Action? onUpdate;

    [NonSerialized]
    public bool hovers;

    [NonSerialized]
    public bool taps;

    [NonSerialized]
    public bool backs;

    [NonSerialized]
    public bool disposesItself;

    [NonSerialized]
    public bool throwOnInit;

    [NonSerialized]
    public int initCalls;

    [NonSerialized]
    public int registeredCalls;

    [NonSerialized]
    public List<long> releasedFrames = [];

    public override void Init()
    {
        initCalls++;
        if (throwOnInit)
        {
            throw new InvalidOperationException("init failed on purpose");
        }

        id = kind;
        onReleaseFilter.AddInteractors(accepts);
    }

    public override void OnRegistered()
    {
        registeredCalls++;
        base.OnRegistered();
    }

    public override void IUpdate()
    {
        if (journalUpdates)
        {
            journal?.Add(Name + ".update");
        }

        onUpdate?.Invoke();

        base.IUpdate();
    }

    public override bool OnHover(IEntity interactor)
    {
        ArgumentNullException.ThrowIfNull(interactor);
        journal?.Add(Name + ".hover " + interactor.Name);
        return hovers;
    }

    public override bool OnTap(Vector2 worldPos, int pointerId)
    {
        journal?.Add(Name + ".tap");
        return taps;
    }

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId)
    {
        IObject? taken = base.OnPointerUp(worldPoint, pointerId);
        if (taken)
        {
            journal?.Add(Name + ".up");
        }

        return taken;
    }

    public override bool OnBackButton()
    {
        journal?.Add(Name + ".back");
        return backs;
    }

    public override bool OnDump() => disposesItself;

    /// <summary>A record marked "explode" stands for one that breaks its object's reading.</summary>
    public override void FromJSON(System.Text.Json.Nodes.JsonNode? node)
    {
        if (node is System.Text.Json.Nodes.JsonObject record && record.ContainsKey("explode"))
        {
            throw new InvalidOperationException("unreadable state");
        }

        base.FromJSON(node);
    }

    public override void OnReleased()
    {
        journal?.Add(Name + ".released");
        releasedFrames.Add(PlayIsles.Engine.FrameTime.FrameCount);
        base.OnReleased();
    }
}
