using System.Collections;
using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin
{
    /// <summary>
    /// Fetching for the services plugin: cache first, then the network, then the built-in data; plain GETs;
    /// saving into the persistent data folder; and an internet probe. Routines run on the services root.
    /// </summary>
    public static class Utilities
    {
        /// <summary>Starts <paramref name="routine"/> on the services root; without a root it does not run.</summary>
        public static void StartCoroutine(IEnumerator routine)
        {
            PluginManager? root = PluginManager.Get("a services routine");
            if (root)
            {
                root!.StartRoutine(routine);
            }
        }

        /// <summary>
        /// The bytes at <paramref name="path"/>: from the persistent cache, else from <paramref name="server"/>
        /// (cached on success) when the device has a network, else from the built-in data, else none.
        /// </summary>
        public static void GetDataFromCacheOrInternetOrAssets(string server, string path, Action<byte[]?> action)
        {
            ArgumentNullException.ThrowIfNull(action);
            StartCoroutine(CacheOrInternetOrAssets(server, path, action));
        }

        public static IEnumerator GET(string url, Action<WebRequest> action)
        {
            ArgumentNullException.ThrowIfNull(action);
            WebRequest request = World.Current.Web.GetBytes(url);
            yield return request;
            action(request);
        }

        public static void SendGetRequest(string url, Action<WebRequest> action) => StartCoroutine(GET(url, action));

        /// <summary>Writes the bytes atomically under the persistent data folder; a path leading outside it is refused.</summary>
        public static bool SaveDataInPersistantStorage(string pathInStorage, byte[] data)
        {
            string? file = InsideFolder(World.Current.PersistentDataPath, pathInStorage);
            if (file is null)
            {
                return false;
            }

            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            AtomicFile.WriteAllBytes(file, data);
            return true;
        }

        public static bool SaveTextInPersistantStorage(string pathInStorage, string content) =>
            SaveDataInPersistantStorage(pathInStorage, System.Text.Encoding.UTF8.GetBytes(content ?? string.Empty));

        /// <summary>
        /// True as soon as one probe site answers without error, false when all fail. With no probe sites
        /// configured the device's reachability answers at once, without a request.
        /// </summary>
        public static void CheckInternetConnection(Action<bool> action)
        {
            ArgumentNullException.ThrowIfNull(action);
            string[] sites = QuabPluginConfig.Settings.INTERNET_PROBE_URLS ?? [];
            if (sites.Length == 0)
            {
                action(World.Current.Device.IsInternetReachable);
                return;
            }

            StartCoroutine(Probe(sites, action));
        }

        /// <summary>The full path of <paramref name="relative"/> under <paramref name="folder"/>, or none with a log line when it leads outside.</summary>
        public static string? InsideFolder(string folder, string relative)
        {
            if (string.IsNullOrEmpty(relative) || Path.IsPathRooted(relative))
            {
                Log.Warning($"The path \"{relative}\" is not a relative path; it is refused.");
                return null;
            }

            string root = Path.GetFullPath(folder);
            string full = Path.GetFullPath(Path.Combine(root, relative));
            string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
            if (!full.StartsWith(prefix, StringComparison.Ordinal))
            {
                Log.Warning($"The path \"{relative}\" leads outside its folder; it is refused.");
                return null;
            }

            return full;
        }

        private static IEnumerator CacheOrInternetOrAssets(string server, string path, Action<byte[]?> action)
        {
            byte[]? cached = ReadInside(World.Current.PersistentDataPath, path);
            if (cached is not null)
            {
                action(cached);
                yield break;
            }

            NetworkReachability reach = World.Current.Device.InternetReachability;
            if ((reach == NetworkReachability.ViaCarrierDataNetwork || reach == NetworkReachability.ViaLocalAreaNetwork) && !string.IsNullOrWhiteSpace(server))
            {
                WebRequest request = World.Current.Web.GetBytes(server + "/" + path);
                yield return request;
                if (request.IsSuccess)
                {
                    SaveDataInPersistantStorage(path, request.Bytes);
                    action(request.Bytes);
                    yield break;
                }
            }

            action(ReadInside(World.Current.ReadOnlyDataPath, path));
        }

        private static byte[]? ReadInside(string folder, string relative)
        {
            string? file = InsideFolder(folder, relative);
            if (file is null || !File.Exists(file))
            {
                return null;
            }

            try
            {
                return File.ReadAllBytes(file);
            }
            catch (IOException ex)
            {
                Log.Warning($"\"{file}\" could not be read: {ex.Message}");
                return null;
            }
        }

        private static IEnumerator Probe(string[] sites, Action<bool> action)
        {
            foreach (string site in sites)
            {
                WebRequest request = World.Current.Web.GetBytes(site);
                yield return request;
                if (request.IsSuccess)
                {
                    action(true);
                    yield break;
                }
            }

            action(false);
        }
    }
}
