namespace Core
{
    /// <summary>A set of entity kinds: an object's release filter lists the kinds it may be dropped onto.</summary>
    public class IFilter
    {
        public HashSet<int> interactors = [];

        /// <remarks>Every entity fills its filter as it registers, so the list is passed without an array and the set grows once.</remarks>
        public void AddInteractors(params ReadOnlySpan<int> ids)
        {
            interactors.EnsureCapacity(interactors.Count + ids.Length);
            foreach (int id in ids)
            {
                interactors.Add(id);
            }
        }

        public void RemoveInteractors(params ReadOnlySpan<int> ids)
        {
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
