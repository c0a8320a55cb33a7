/// <summary>The islands; their value names travel in scene configurations as "worldName".</summary>
public enum IslandNames
{
    None = -1,
    OstrelTown = 0,
    PimburyTown = 1,
    CadrithTown = 2,
    BrackwellTown = 3,
    SkerrowTown = 4,
    DelvenTown = 5,
    Emberleigh = 6,
    Zorath = 7,
    Thrimble = 8,
    CharacterCreator = 9,
}
