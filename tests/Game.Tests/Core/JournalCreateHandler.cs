using System.Collections;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;

namespace PlayIsles.Game.Tests.Core;

/// <summary>The create handler, noting its scene-loaded step, its entry and each entity it initialises in a journal.</summary>
[Serializable]
public class JournalCreateHandler : CreatorSystemHandler
{
    [NonSerialized]
    public List<string> journal = [];

    public override IEnumerator OnSceneLoaded(JsonNode? config)
    {
        journal.Add("create.loaded");
        return base.OnSceneLoaded(config);
    }

    public override void OnEnter(ISystemHandler? previous)
    {
        journal.Add("create.enter");
        base.OnEnter(previous);
    }

    public override void InitIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        journal.Add("create.init " + entity.Name);
        base.InitIEntity(entity);
    }
}
