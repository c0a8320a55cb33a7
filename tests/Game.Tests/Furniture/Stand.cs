using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine;
using PlayIsles.Engine.Testing;

namespace PlayIsles.Game.Tests.Furniture;

/// <summary>
/// A piece of furniture placed as one object that carries receivers (shelves, a scanner, a
/// weighing machine) on its child nodes: its record adds "children", the records of those
/// receivers in child order, and loading gives each receiver its record back.
/// </summary>
public sealed class Stand : IObject
{
    public override void Init()
    {
    }

    public override JsonNode? ToJSON(JsonNode? node)
    {
        if (base.ToJSON(node) is not JsonObject record)
        {
            return node;
        }

        record["children"] = new JsonArray([.. Parts().Select(static p => p.ToJSON(null))]);
        return record;
    }

    public override void FromJSON(JsonNode? node)
    {
        if ((node as JsonObject)?["children"] is not JsonArray records)
        {
            return;
        }

        List<IEntity> parts = Parts();
        for (int i = 0; i < parts.Count && i < records.Count; i++)
        {
            parts[i].SetISystem(iSystem);
            parts[i].FromJSON(records[i]);
        }
    }

    private List<IEntity> Parts()
    {
        var parts = new List<IEntity>();
        foreach (SceneNode child in Node.Children)
        {
            IEntity? part = child.GetComponent<IEntity>();
            if (part && part is not IObject)
            {
                parts.Add(Expect.NotNull(part));
            }
        }

        return parts;
    }
}
