/*
 * Logs the play handler's steps as "play." lines and then passes each call on to
 * GameSystemHandler, so a test can see the order of steps while the real work still happens.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Core.Entities;
using Core.Systems;

namespace PlayIsles.Game.Tests.Core;

/// <summary>The play handler, noting its scene-loaded step, its entry and its unload in a journal.</summary>
[Serializable]
public class JournalPlayHandler : GameSystemHandler
{
    [NonSerialized]
    public List<string> journal = [];

    public override IEnumerator OnSceneLoaded(JsonNode? config)
    {
        // The method is no iterator itself, so this is logged at the call, not when the returned
        // enumerator is first advanced.
        journal.Add("play.loaded");
        return base.OnSceneLoaded(config);
    }

    public override void OnEnter(ISystemHandler? previous)
    {
        journal.Add("play.enter");
        base.OnEnter(previous);
    }

    public override void OnSceneUnload()
    {
        journal.Add("play.unload");
        base.OnSceneUnload();
    }

    public override void InitIEntity(IEntity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        // Logged before the base call, so the line is there even if initialising throws.
        journal.Add("play.init " + entity.Name);
        base.InitIEntity(entity);
    }
}
