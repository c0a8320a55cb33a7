using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Assets;
using PlayIsles.Engine.Platform;

namespace QuabPlugin
{
    /// <summary>
    /// Downloads asset bundles from <see cref="uri"/> into the persistent data folder's
    /// "DownloadedAssetBundles" and loads assets and scenes from the bundle loaded last. A bundle already
    /// there is opened without a download. A bundle name is one plain file name; an error response is
    /// never kept; a kept bundle that no longer opens is deleted, so the next request fetches it again.
    /// </summary>
    public class AssetManager
    {
        public const string BundlesFolder = "/DownloadedAssetBundles";

        public string uri;
        public string localStoragePath;

        /// <summary>The bundle loaded last, or none.</summary>
        public Bundle? assetBundle;

        /// <summary>The asset loaded last, or none.</summary>
        public EngineObject? bundleRequest;

        private readonly World world;

        public AssetManager(string uri)
        {
            world = World.Current;
            this.uri = uri ?? string.Empty;
            localStoragePath = world.PersistentDataPath + BundlesFolder;
        }

        /// <summary>Download progress in percent, raised each frame while a bundle downloads.</summary>
        public event Action<int>? downloadProgress;

        /// <summary>Opens the named bundle from the folder, downloading it first when it is not there.</summary>
        public IEnumerator DownloadOrLoadAssetBundle(string assetBundleName)
        {
            if (!CacheFiles.IsPlainFileName(assetBundleName))
            {
                Log.Warning($"\"{assetBundleName}\" is no bundle file name: nothing is downloaded.");
                yield break;
            }

            string path = localStoragePath + "/" + assetBundleName;
            Log.Debug("bundle path " + path);
            if (IsBundlePresent(assetBundleName))
            {
                if (Open(path))
                {
                    yield return null;
                    Log.Debug("assetBundle " + assetBundle);
                    yield break;
                }
            }

            WebRequest request = world.Web.GetBytes(uri + assetBundleName);
            while (!request.IsDone)
            {
                downloadProgress?.Invoke((int)(request.Progress * 100f));
                yield return null;
            }

            downloadProgress?.Invoke((int)(request.Progress * 100f));
            if (!request.IsSuccess)
            {
                Log.Warning($"The bundle \"{assetBundleName}\" could not be downloaded: {request.Error}");
                yield break;
            }

            if (request.Bytes.Length < 1)
            {
                yield break;
            }

            if (CacheFiles.Write(localStoragePath, assetBundleName, request.Bytes) && IsBundlePresent(assetBundleName) && Open(path))
            {
                yield return null;
                Log.Debug("assetBundle " + assetBundle);
            }
        }

        /// <summary>True when the folder holds a file of that name; a missing folder is made and answers false.</summary>
        public bool IsBundlePresent(string bundleName) => CacheFiles.IsPresent(bundleName, localStoragePath, logNames: true);

        /// <summary>The named asset of the bundle loaded last, or none (with a log line) when it is not there.</summary>
        public EngineObject? LoadAsset(string assetName)
        {
            bundleRequest = null;
            if (assetBundle is null || !assetBundle.IsOpen)
            {
                Log.Warning($"No bundle is loaded: \"{assetName}\" cannot be loaded.");
                return null;
            }

            try
            {
                bundleRequest = assetBundle.Contains(assetName) ? assetBundle.Load<EngineObject>(assetName) : null;
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or InvalidOperationException)
            {
                Log.Warning($"\"{assetName}\" could not be loaded from the bundle \"{assetBundle.Name}\": {ex.Message}");
            }

            return bundleRequest;
        }

        /// <summary>The paths of the bundle's assets, or none without a bundle.</summary>
        public IReadOnlyList<string>? GetAssetNames() => assetBundle is not null && assetBundle.IsOpen ? assetBundle.AllAssetPaths : null;

        /// <summary>Closes the bundle and destroys what was loaded from it.</summary>
        public void UnloadAssets()
        {
            if (assetBundle is not null)
            {
                assetBundle.Unload(destroyLoadedAssets: true);
                assetBundle = null;
            }

            bundleRequest = null;
        }

        /// <summary>Loads the bundle's first scene, when it holds scenes; none otherwise.</summary>
        public SceneOperation? LoadSceneFromBundle()
        {
            if (assetBundle is null || !assetBundle.IsOpen || !assetBundle.HoldsScenes)
            {
                return null;
            }

            Log.Debug("isStreamedSceneAssetBundle " + "True");
            return world.Scenes.LoadAsync(assetBundle.SceneNames[0]);
        }

        /// <summary>Waits for the asset load; loads finish at once, so it ends on the next frame.</summary>
        public IEnumerator CheckLoadingDone()
        {
            yield return null;
        }

        /// <summary>Opens the file as the current bundle; one that does not open is deleted with a log line.</summary>
        private bool Open(string path)
        {
            Bundle? opened = null;
            try
            {
                opened = Bundle.Open(world, path);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
            {
                Log.Warning($"The bundle \"{path}\" could not be opened: {ex.Message}");
            }

            if (opened is null)
            {
                CacheFiles.Discard(path, "bundle");
                return false;
            }

            assetBundle = opened;
            return true;
        }
    }
}
