namespace PlayIsles.Host.Page;

/// <summary>
/// The fingers one page holds down: each browser pointer id held is given the lowest free finger of the
/// world, as many as the game has slots for. Finding, taking and freeing a finger look at no more than
/// <see cref="Capacity"/> slots, however many ids a page sends.
/// </summary>
public sealed class FingerSlots
{
    /// <summary>The fingers the game follows at once.</summary>
    public const int Capacity = 10;

    private readonly int?[] ids = new int?[Capacity];
    private long slotsLookedAt;

    /// <summary>How many fingers are held now.</summary>
    public int Count { get; private set; }

    /// <summary>Slots looked at so far by every call: the work the fingers have cost.</summary>
    public long SlotsLookedAt => slotsLookedAt;

    /// <summary>The finger held by <paramref name="id"/>; false when it holds none.</summary>
    public bool Find(int id, out int finger)
    {
        for (finger = 0; finger < Capacity; finger++)
        {
            slotsLookedAt++;
            if (ids[finger] == id)
            {
                return true;
            }
        }

        finger = -1;
        return false;
    }

    /// <summary>Gives <paramref name="id"/> the lowest free finger; false when every finger is held.</summary>
    public bool Take(int id, out int finger)
    {
        for (finger = 0; finger < Capacity; finger++)
        {
            slotsLookedAt++;
            if (ids[finger] is null)
            {
                ids[finger] = id;
                Count++;
                return true;
            }
        }

        finger = -1;
        return false;
    }

    /// <summary>Frees the finger <paramref name="id"/> holds, if any.</summary>
    public void Release(int id)
    {
        if (Find(id, out int finger))
        {
            ids[finger] = null;
            Count--;
        }
    }
}
