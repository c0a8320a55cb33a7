using Core;
using Core.Entities;

namespace PlayIsles.Game.Tests.SimpleObjects;

/// <summary>A plain object registered under a kind of the test's choosing (wear, baby wear).</summary>
public sealed class Keepsake : IOSimple
{
    public int kind = ID.SIMPLE;

    public override void Init()
    {
        base.Init();
        id = kind;
    }
}
