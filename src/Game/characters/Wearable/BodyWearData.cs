namespace Core.Entities.Character_2.Wearable
{
    /// <summary>The sprite GUIDs of a body wear's pieces, one text per piece.</summary>
    [Serializable]
    public class BodyWearData
    {
        public string folded = string.Empty;
        public string hanged = string.Empty;
        public string RSBlade = string.Empty;
        public string RUHand = string.Empty;
        public string RLHand = string.Empty;
        public string RGlove = string.Empty;
        public string LSBlade = string.Empty;
        public string LUHand = string.Empty;
        public string LLHand = string.Empty;
        public string LGlove = string.Empty;
        public string shirt = string.Empty;
        public string RULeg = string.Empty;
        public string RLLeg = string.Empty;
        public string LULeg = string.Empty;
        public string LLLeg = string.Empty;
        public string RFoot = string.Empty;
        public string LFoot = string.Empty;
    }
}
