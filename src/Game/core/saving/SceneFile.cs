using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Text.Json.Nodes;
using Core.Entities;
using PlayIsles.Engine.Json;

namespace Core.Systems
{
    /// <summary>
    /// The scene file of one system: the placed objects of its scene, written when a play scene is left
    /// (<see cref="SceneFileWriter"/>) and restored when it loads (<see cref="SceneFileReader"/>, then
    /// <see cref="SceneFileRestorer"/>). What goes into it, and what a holder writes of what it holds, is
    /// decided by <see cref="IsWritten"/> alone.
    /// </summary>
    public sealed class SceneFile(InteractiveSystem system)
    {
        public const string EmptySceneFile = "{\"items\":[]}";

        /// <summary>
        /// Restoring takes about this many frame pairs at most, however long the file: up to this many
        /// records, each gets its own pair of frames; a longer file is restored in even batches, so that
        /// the frames the scene runs meanwhile (each visiting every object restored so far) stay few.
        /// </summary>
        public const int RestoreFrames = 60;

        /// <inheritdoc cref="RecordKeys.Receiver"/>
        public const string ReceiverKey = RecordKeys.Receiver;

        /// <inheritdoc cref="RecordKeys.Authored"/>
        public const string AuthoredKey = RecordKeys.Authored;

        private readonly SceneFileRestorer restorer = new(system);

        /// <inheritdoc cref="SceneFileWriter.IsWritten"/>
        public static bool IsWritten([NotNullWhen(true)] IObject? iObject, bool withCharacters = false) => SceneFileWriter.IsWritten(iObject, withCharacters);

        /// <summary>{"items": [...]} with the records of the objects directly under the system.</summary>
        public JsonObject Export() => SceneFileWriter.Export(system.Node);

        public void Save() => StorageManager.Write(FileOf(system), JsonHelper.ToCompactString(Export()));

        /// <inheritdoc cref="SceneFileRestorer.Load"/>
        public IEnumerator Load() => restorer.Load();

        /// <inheritdoc cref="SceneFileRestorer.Generate"/>
        public IObject? Generate(JsonNode? item) => restorer.Generate(item);

        /// <inheritdoc cref="SceneFileRestorer.Restore"/>
        public IObject? Restore(JsonNode? item) => restorer.Restore(item);

        internal static string FileOf(InteractiveSystem system) => (system.sceneId ?? string.Empty) + ".json";
    }
}
