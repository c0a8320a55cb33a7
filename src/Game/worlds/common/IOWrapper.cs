using System.Numerics;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;
using Core;
using PlayIsles.Engine;

/// <summary>
/// A group of world entities placed, saved and named as one object (a bed with its mattress): in
/// play each entity of the group works on its own and the group itself takes no touches; in scene
/// creation the group is moved as one piece.
/// </summary>
public class IOWrapper : IObject
{
    public List<IEntity> entities = [];
    public bool isPlayMode;

    public override void Init()
    {
        onReleaseFilter.AddInteractors(ID.GROUND, ID.WALL);
        entities = [];
        foreach (IEntity entity in Utilities.GetImmediateIEntities<IEntity>(Node))
        {
            entities.Add(entity);
        }
    }

    public override void InitInCreateMode()
    {
        base.InitInCreateMode();
        isStatic = false;
        isPlayMode = false;
        if (iSystem == null)
        {
            return;
        }

        iSystem.RegisterTouchCollider(TouchCollider, this);
        foreach (IEntity entity in entities)
        {
            if (entity != null)
            {
                entity.SetISystem(null);
            }
        }
    }

    public override void InitInPlayMode()
    {
        isPlayMode = true;
        isStatic = true;
        if (iSystem == null)
        {
            return;
        }

        iSystem.UnRegisterTouchCollider(TouchCollider);
        foreach (IEntity entity in entities)
        {
            if (entity != null)
            {
                entity.SetISystem(iSystem);
            }
        }
    }

    public override IObject? OnPointerDown(Vector2 worldPoint, int pointerId) => isPlayMode ? null : base.OnPointerDown(worldPoint, pointerId);

    public override IObject? OnPointerDrag(Vector2 worldPoint, int pointerId) => isPlayMode ? null : base.OnPointerDrag(worldPoint, pointerId);

    public override IObject? OnPointerUp(Vector2 worldPoint, int pointerId) => isPlayMode ? null : base.OnPointerUp(worldPoint, pointerId);

    /// <summary>
    /// The object's record with the held records, one record per entity of the group in order ({} for an
    /// entity that keeps nothing): what lies on the group's surfaces is saved with the group.
    /// </summary>
    public override JsonNode? ToJSON(JsonNode? node)
    {
        if (base.ToJSON(node) is not JsonObject record)
        {
            return node;
        }

        record[RecordKeys.Children] = HeldRecords.PartRecords(entities);
        return record;
    }

    /// <summary>The group's entities take the records saved for them, in order.</summary>
    public override void FromJSON(JsonNode? node)
    {
        base.FromJSON(node);
        HeldRecords.RestoreParts(this, node, entities);
    }
}
