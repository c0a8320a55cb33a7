using System.Xml;
using PlayIsles.Engine;

namespace QuabPlugin.MoreApps
{
    /// <summary>The cross-promotion thumb: the promotion's cache in the persistent data folder.</summary>
    public partial class MoreAppsThumb
    {
        /// <summary>True when <paramref name="directory"/> holds a file of that name; a missing directory is made and answers false.</summary>
        public bool IsFilePresent(string fileToSearch, string directory) => CacheFiles.IsPresent(fileToSearch, directory);

        private static void CreateFolder(string folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The cache folder \"{folder}\" could not be made: {ex.Message}");
            }
        }

        /// <summary>The cached list, or none when it does not read: then the file is deleted, so the list is fetched anew.</summary>
        private static XmlDocument? LoadCachedList(string file)
        {
            byte[] data;
            try
            {
                data = File.ReadAllBytes(file);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"The cached promotion list \"{file}\" could not be read: {ex.Message}");
                return null;
            }

            XmlDocument? document = PromotionXml.Parse(data, "cached in \"" + file + "\"");
            if (document is null)
            {
                CacheFiles.Discard(file, "promotion list");
            }

            return document;
        }

        private void DeleteCacheFolders()
        {
            if (!Directory.Exists(localMoreAppsPath))
            {
                return;
            }

            foreach (string folder in Directory.EnumerateDirectories(localMoreAppsPath))
            {
                try
                {
                    Directory.Delete(folder, recursive: true);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The old promotion cache \"{folder}\" could not be deleted: {ex.Message}");
                }
            }
        }
    }
}
