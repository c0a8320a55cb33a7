namespace Core.Systems.Palette
{
    /// <summary>The GUIDs a palette page set shows, in order and without duplicates.</summary>
    public class PaletteTab
    {
        public List<string> characters = [];

        public virtual bool Add(string guid)
        {
            if (characters.Contains(guid))
            {
                return false;
            }

            characters.Add(guid);
            return true;
        }

        public virtual bool AddAll(IEnumerable<string> guids)
        {
            ArgumentNullException.ThrowIfNull(guids);
            foreach (string guid in guids)
            {
                Add(guid);
            }

            return true;
        }

        public virtual bool Remove(string guid) => characters.Remove(guid);

        public virtual void RemoveAll(IEnumerable<string> guids)
        {
            ArgumentNullException.ThrowIfNull(guids);
            foreach (string guid in guids)
            {
                Remove(guid);
            }
        }
    }
}
