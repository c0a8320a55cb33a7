using Core.Entities;

namespace PlayIsles.Game.Tests.Content;

/// <summary>The shipped castle kitchen played as a child would, left and entered again twice.</summary>
public sealed class CastleKitchenRunTests
{
    internal const string Scene = "CastleKitchen";
    internal const string SceneId = "castlekitchen";

    /// <summary>The objects of the shipped first layout, each named once.</summary>
    private static readonly string[] Laid =
    [
        "Kettle", "Saucepan", "Pot Lid", "Cup", "Mug", "Cutting Board", "Bread Board", "Dough", "Tomato", "Carrot", "Fish", "Broccoli",
        "Plate", "Dish Plate", "Knife", "Teapot", "Roller", "Glass", "Spoon", "Ladle",
    ];

    [Fact]
    public void Every_object_of_the_first_layout_settles_on_its_place_and_is_there_once_after_two_visits()
    {
        using var content = new ContentWorld();
        content.Start();
        Open(content);
        Dictionary<string, string> places = Places(content);

        for (int visit = 0; visit < 2; visit++)
        {
            PlayroomRunTests.LeavePlayroom(content);
            Open(content);
            Assert.Equal(places, Places(content));
        }
    }

    /// <summary>Opens the kitchen from its tile and lets every saved object be restored and come to rest.</summary>
    internal static void Open(ContentWorld content)
    {
        content.OpenFromItsTile(Scene);
        content.World.Step(60);
    }

    /// <summary>Where each laid object stands: the name of the entity it is under; each must be there exactly once, never on the floor.</summary>
    private static Dictionary<string, string> Places(ContentWorld content)
    {
        Dictionary<string, string> places = [];
        foreach (string name in Laid)
        {
            IObject laid = Assert.Single(content.World.FindAll<IObject>(), o => o.Name == name && !o.IsStatic);
            places[name] = laid.parent == null ? "nothing" : laid.parent.Name;
        }

        Assert.True(!places.Values.Any(static p => p is "nothing" or "Floor"), string.Join(", ", places));
        return places;
    }
}
