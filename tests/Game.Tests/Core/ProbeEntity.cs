using Core.Entities;

namespace PlayIsles.Game.Tests.Core;

/// <summary>A receiver that writes what it is asked into a journal and answers as it is told.</summary>
public class ProbeEntity : IEntity
{
    public int kind;

    [NonSerialized]
    public List<string>? journal;

    [NonSerialized]
    public bool takes;

    [NonSerialized]
    public bool obstructs;

    [NonSerialized]
    public bool throwOnInit;

    [NonSerialized]
    public int initCalls;

    [NonSerialized]
    public int registeredCalls;

    [NonSerialized]
    public int unregisteredCalls;

    public override void Init()
    {
        initCalls++;
        if (throwOnInit)
        {
            throw new InvalidOperationException("init failed on purpose");
        }

        id = kind;
    }

    public override void OnRegistered() => registeredCalls++;

    public override void OnUnRegistered() => unregisteredCalls++;

    public override bool OnHandleInteractee(IObject interactee)
    {
        ArgumentNullException.ThrowIfNull(interactee);
        journal?.Add(Name + ".take");
        if (takes)
        {
            interactee.SetParent(this, null);
        }

        return takes;
    }

    public override bool OnObstructInteractee(IObject interactee)
    {
        journal?.Add(Name + ".obstruct");
        return obstructs;
    }

    public override void OnChildAttached(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        journal?.Add(Name + ".attached " + child.Name);
    }

    public override void OnChildRemoved(IEntity child)
    {
        ArgumentNullException.ThrowIfNull(child);
        journal?.Add(Name + ".removed " + child.Name);
    }
}
