namespace Library.Extensions
{
    public static class DictionaryExtension
    {
        public static void AddSafe<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value)
        {
            ArgumentNullException.ThrowIfNull(dictionary);
            dictionary[key] = value;
        }

        public static TValue GetSafe<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue defValue)
        {
            ArgumentNullException.ThrowIfNull(dictionary);
            return dictionary.TryGetValue(key, out TValue? value) ? value : defValue;
        }
    }
}
