using Core.Entities;

namespace Core.Systems
{
    /// <summary>A merge recorded by <see cref="MergerSystem.Merge"/>; nothing reads these.</summary>
    [Serializable]
    public class MergeCondition
    {
        public string A = string.Empty;
        public string B = string.Empty;
        public string C = string.Empty;
        public IOSimple? ioSimple;
        public IOSimple? ioSimple2;
        public IOSimple? ioSimple3;
    }
}
