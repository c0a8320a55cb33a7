using PlayIsles.Engine;
using PlayIsles.Engine.Platform;

namespace QuabPlugin
{
    /// <summary>
    /// Downloaded files kept in a cache folder: each under one plain file name that stays inside its
    /// folder, written atomically, so a crash or a hostile name never leaves a half file or a file elsewhere.
    /// </summary>
    public static class CacheFiles
    {
        /// <summary>True for a name that stays one file inside its folder: not empty, ".", "..", and without separators.</summary>
        public static bool IsPlainFileName(string? name) =>
            !string.IsNullOrEmpty(name)
            && name != "."
            && name != ".."
            && name.IndexOfAny(['/', '\\']) < 0
            && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0;

        /// <summary>Writes the bytes atomically to <paramref name="fileName"/> in <paramref name="folder"/>; any other name is refused with a log line.</summary>
        public static bool Write(string folder, string fileName, byte[] data)
        {
            string? path = IsPlainFileName(fileName) ? Utilities.InsideFolder(folder, fileName) : null;
            if (path is null)
            {
                Log.Warning($"\"{fileName}\" is no file name inside the cache: it is not written.");
                return false;
            }

            try
            {
                Directory.CreateDirectory(folder);
                AtomicFile.WriteAllBytes(path, data);
                return true;
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"\"{path}\" could not be written: {ex.Message}");
                return false;
            }
        }

        /// <summary>True when <paramref name="directory"/> holds a file named <paramref name="fileName"/>; a missing directory is made and answers false.</summary>
        public static bool IsPresent(string fileName, string directory, bool logNames = false)
        {
            if (!Directory.Exists(directory))
            {
                try
                {
                    Directory.CreateDirectory(directory);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    Log.Warning($"The cache folder \"{directory}\" could not be made: {ex.Message}");
                }

                return false;
            }

            foreach (string file in Directory.EnumerateFiles(directory))
            {
                string name = file[(file.LastIndexOfAny(['/', '\\']) + 1)..];
                if (logNames)
                {
                    Log.Debug("file " + name);
                }

                if (string.Equals(name, fileName, StringComparison.Ordinal))
                {
                    return true;
                }
            }

            return false;
        }

        /// <summary>Deletes a kept file that does not load, so the next request fetches it again.</summary>
        public static void Discard(string path, string what)
        {
            Log.Warning($"The kept {what} \"{path}\" does not load: it is deleted.");
            try
            {
                File.Delete(path);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"\"{path}\" could not be deleted: {ex.Message}");
            }
        }
    }
}
