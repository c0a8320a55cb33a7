namespace Core.Systems
{
    /// <summary>
    /// The keys of the records a scene file keeps, written once: every writer and reader of a record
    /// names them from here, and a key of an object's own state stays with that object.
    /// </summary>
    public static class RecordKeys
    {
        /// <summary>The scene file's array of top-level records.</summary>
        public const string Items = "items";

        public const string Name = "name";

        /// <summary>The template an object is made again from.</summary>
        public const string Guid = "guid";

        /// <summary>Where the template lies in its bundle.</summary>
        public const string Path = "path";

        public const string Position = "pos";

        public const string Rotation = "rot";

        /// <summary>What a holder holds, one record each; or the records of its own parts.</summary>
        public const string Children = "children";

        /// <summary>What a holder of one object holds: that object's record, or its template alone.</summary>
        public const string Child = "child";

        /// <summary>
        /// A top-level record's receiver: the names of the nodes from the system's child down to the node
        /// the object stood under ([] for the scene itself). Files without it are older ones: their
        /// objects settle on whatever lies under them.
        /// </summary>
        public const string Receiver = "receiver";

        /// <summary>
        /// The names of the nodes from the system's child down to the authored object a record is of.
        /// Files without it are older ones: their records go back by name.
        /// </summary>
        public const string Authored = "node";

        /// <summary>The scene an authored thing a hand holds belongs to: it is taken back from its place there only.</summary>
        public const string Scene = "scene";

        public static ReadOnlySpan<byte> ItemsUtf8 => "items"u8;

        public static ReadOnlySpan<byte> NameUtf8 => "name"u8;

        public static ReadOnlySpan<byte> GuidUtf8 => "guid"u8;

        public static ReadOnlySpan<byte> PositionUtf8 => "pos"u8;

        public static ReadOnlySpan<byte> RotationUtf8 => "rot"u8;

        public static ReadOnlySpan<byte> ChildrenUtf8 => "children"u8;

        public static ReadOnlySpan<byte> ReceiverUtf8 => "receiver"u8;

        public static ReadOnlySpan<byte> AuthoredUtf8 => "node"u8;
    }
}
