namespace PlayIsles.Engine.Physics;

/// <summary>
/// The ids in one hash bucket of the broad phase's grid with their order keys, by increasing key (cells
/// that hash alike share it; the box test sorts them out). A collider in two cells that hash alike is in
/// it twice.
/// </summary>
internal struct GridBucket
{
    public long[]? Keys;
    public int[]? Ids;
    public int Count;

    public void Append(long key, int id)
    {
        Grow();
        Keys![Count] = key;
        Ids![Count++] = id;
    }

    public void Insert(long key, int id)
    {
        Grow();
        int at = Count == 0 || Keys![Count - 1] <= key ? Count : Array.BinarySearch(Keys, 0, Count, key);
        if (at < 0)
        {
            at = ~at;
        }

        Array.Copy(Keys!, at, Keys!, at + 1, Count - at);
        Array.Copy(Ids!, at, Ids!, at + 1, Count - at);
        Keys![at] = key;
        Ids![at] = id;
        Count++;
    }

    public void Remove(long key, int id)
    {
        int index = IndexOf(key, id);
        if (index >= 0)
        {
            Count--;
            Array.Copy(Keys!, index + 1, Keys!, index, Count - index);
            Array.Copy(Ids!, index + 1, Ids!, index, Count - index);
        }
    }

    /// <summary>Gives an entry a new key, moving it only past the entries between its old place and its new.</summary>
    public readonly void ChangeKey(long oldKey, long newKey, int id)
    {
        int from = IndexOf(oldKey, id);
        if (from < 0)
        {
            return;
        }

        int to;
        if (newKey > oldKey)
        {
            to = Array.BinarySearch(Keys!, from + 1, Count - from - 1, newKey);
            to = (to < 0 ? ~to : to) - 1;

            Array.Copy(Keys!, from + 1, Keys!, from, to - from);
            Array.Copy(Ids!, from + 1, Ids!, from, to - from);
        }
        else
        {
            to = Array.BinarySearch(Keys!, 0, from, newKey);
            to = to < 0 ? ~to : to;
            Array.Copy(Keys!, to, Keys!, to + 1, from - to);
            Array.Copy(Ids!, to, Ids!, to + 1, from - to);
        }

        Keys![to] = newKey;
        Ids![to] = id;
    }

    public readonly void Sort()
    {
        if (Count > 1)
        {
            Array.Sort(Keys!, Ids!, 0, Count);
        }
    }

    private readonly int IndexOf(long key, int id)
    {
        if (Keys is null)
        {
            return -1;
        }

        int index = Array.BinarySearch(Keys, 0, Count, key);
        return index >= 0 && Ids![index] == id ? index : Array.IndexOf(Ids!, id, 0, Count);
    }

    private void Grow()
    {
        if (Keys is null)
        {
            Keys = new long[4];
            Ids = new int[4];
        }
        else if (Count == Keys.Length)
        {
            Array.Resize(ref Keys, Count * 2);
            Array.Resize(ref Ids, Count * 2);
        }
    }
}
