namespace Character.Creator
{
    public static class WearableAssetConverter
    {
        /// <summary>A new list of the same records, in order, typed as their common base.</summary>
        public static List<WearableAsset?> ConvertToWearableAsset<T>(List<T?>? list)
            where T : WearableAsset
        {
            var converted = new List<WearableAsset?>(list is null ? 0 : list.Count);
            if (list is not null)
            {
                foreach (T? record in list)
                {
                    converted.Add(record);
                }
            }

            return converted;
        }
    }
}
