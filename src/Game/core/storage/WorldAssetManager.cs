using Character.Creator;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;

/// <summary>A bundle's catalogue: the GUID and path of every asset the game may ask for by GUID.</summary>
public class WorldAssetManager : DataAsset
{
    /// <summary>The character creator's asset records carried by the bundle, when it has them.</summary>
    public CharacterAssetManager? characterAssetManager;
    public AssetHandler? sceneHandler;
    public PrefabAssetHandler? prefabHandler;
    public AssetHandler? spriteHandler;
    public AssetHandler? miscHandler;

    [NonSerialized]
    public SortedDictionary<string, string> lookupTable = new(StringComparer.Ordinal);

    public void Init()
    {
        lookupTable = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (AssetContainer container in AllAssetContainers())
        {
            try
            {
                if (string.IsNullOrEmpty(container.guid) || lookupTable.ContainsKey(container.guid))
                {
                    Log.Debug("Duplicate key : " + container.guid);
                    continue;
                }

                lookupTable.Add(container.guid, container.path);
            }
#pragma warning disable CA1031 // a broken entry is logged and the next one is read
            catch (Exception ex)
#pragma warning restore CA1031
            {
                Log.Exception(ex);
            }
        }
    }

    /// <summary>Templates first, then scenes, sprites and the miscellaneous group.</summary>
    public IEnumerable<AssetContainer> AllAssetContainers()
    {
        foreach (AssetHandler? handler in new AssetHandler?[] { prefabHandler, sceneHandler, spriteHandler, miscHandler })
        {
            if (handler?.assetContainers is null)
            {
                continue;
            }

            foreach (AssetContainer container in handler.assetContainers)
            {
                if (container is not null)
                {
                    yield return container;
                }
            }
        }
    }

    public string? GetPath(string guid) => lookupTable.TryGetValue(guid, out string? path) ? path : null;
}
