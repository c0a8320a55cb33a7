using PlayIsles.Engine;

namespace Core.Systems
{
    /// <summary>
    /// Where the camera was left in each scene visited in this run, by scene key: kept beside the scene
    /// files, but in memory only, so a new run starts each scene at its left limit again.
    /// </summary>
    public static class CameraPositions
    {
        private static readonly WorldStatic<Dictionary<string, float>> Slot = new(static () => new Dictionary<string, float>(StringComparer.Ordinal));

        /// <summary>The camera x remembered for the scene, or <paramref name="firstVisit"/> when none is.</summary>
        public static float Remembered(World world, string sceneKey, float firstVisit) =>
            Slot.Get(world).TryGetValue(sceneKey, out float remembered) ? remembered : firstVisit;

        public static void Keep(World world, string sceneKey, float x) => Slot.Get(world)[sceneKey] = x;
    }
}
