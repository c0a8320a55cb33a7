namespace PlayIsles.Game.Tests.Core;

/// <summary>The templates of the test bundle, by the GUIDs and paths its catalogue gives them.</summary>
internal static class Catalogue
{
    public const string CupGuid = "3f2a9c1e7b6d4e0a9c8b7a6f5e4d3c2b";
    public const string KettleGuid = "8d7c6b5a4f3e2d1c0b9a8f7e6d5c4b3a";
    public const string TeaGuid = "1a2b3c4d5e6f708192a3b4c5d6e7f809";
    public const string BellGuid = "c4b3a2918f7e6d5c4b3a29180f7e6d5c";

    public const string CupPath = "Objects/Cup.template.json";
    public const string KettlePath = "Objects/Kettle.template.json";
    public const string TeaPath = "Objects/Tea.template.json";
}
