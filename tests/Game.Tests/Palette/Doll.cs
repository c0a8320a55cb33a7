using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems.Palette;
using PlayIsles.Engine;
using PlayIsles.Engine.Json;

namespace PlayIsles.Game.Tests.Palette;

/// <summary>A palette object that is no character: it keeps a mood in its record and counts its taps.</summary>
public sealed class Doll : PaletteObject
{
    private static readonly WorldStatic<int> Made = new(() => 0);

    public string mood = "calm";

    [NonSerialized]
    public int taps;

    /// <summary>When set, leaving the palette throws, as a broken character would.</summary>
    [NonSerialized]
    public bool failUnload;

    /// <summary>How many dolls the current world has made.</summary>
    public static int MadeCount => Made.Value;

    public override void Init() => id = global::Core.ID.SIMPLE;

    public override bool OnTap(System.Numerics.Vector2 worldPos, int pointerId)
    {
        taps++;
        return true;
    }

    public override void UnloadObject()
    {
        if (failUnload)
        {
            throw new InvalidOperationException("the doll will not go");
        }

        base.UnloadObject();
    }

    public override JsonNode? ToJSON(JsonNode? node)
    {
        JsonNode? record = base.ToJSON(node);
        if (record is JsonObject fields)
        {
            fields["mood"] = mood;
        }

        return record;
    }

    public override void FromJSON(JsonNode? node) => mood = JsonHelper.ReadString((node as JsonObject)?["mood"], mood) ?? mood;

    protected override void OnCreate()
    {
        base.OnCreate();
        Made.Value++;
    }
}
