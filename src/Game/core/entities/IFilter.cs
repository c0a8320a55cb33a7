namespace Core
{
    /// <summary>A set of entity kinds: an object's release filter lists the kinds it may be dropped onto.</summary>
    public class IFilter
    {
        public HashSet<int> interactors = [];

        public void AddInteractors(params int[] ids)
        {
            ArgumentNullException.ThrowIfNull(ids);
            foreach (int id in ids)
            {
                interactors.Add(id);
            }
        }

        public void RemoveInteractors(params int[] ids)
        {
            ArgumentNullException.ThrowIfNull(ids);
            foreach (int id in ids)
            {
                interactors.Remove(id);
            }
        }

        public bool IsMatch(int id) => interactors.Contains(id);

        public void Reset() => interactors.Clear();

        public bool IsEmpty() => interactors.Count == 0;
    }
}
