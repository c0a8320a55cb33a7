using Core.Entities;

namespace Core.Systems
{
    /// <summary>
    /// How a holder's record keeps what it holds: which of its objects are written (hidden ones, characters,
    /// those a filter keeps), whether it holds one object or many, and under which key.
    /// </summary>
    public sealed record HeldOptions
    {
        /// <summary>Many objects, visible ones only, characters included, under <see cref="RecordKeys.Children"/>.</summary>
        public static readonly HeldOptions Many = new();

        /// <summary>Many objects, hidden ones too: what a machine holds out of sight while it works.</summary>
        public static readonly HeldOptions ManyWithHidden = new() { Hidden = true };

        /// <summary>One seated object under <see cref="RecordKeys.Child"/>; a seated character keeps its own file.</summary>
        public static readonly HeldOptions Seated = new() { One = true, Characters = false, Key = RecordKeys.Child, ReadBeforePlaced = true };

        /// <summary>One object named by its template alone under <see cref="RecordKeys.Child"/>, made new from it.</summary>
        public static readonly HeldOptions ByTemplate = new() { One = true, TemplateOnly = true, Key = RecordKeys.Child };

        /// <summary>Objects switched off in the holder (a towel mid-wash, a gift in its box) are written too.</summary>
        public bool Hidden { get; init; }

        /// <summary>
        /// Characters held are written here: a holder that carries them whole. Otherwise they are left
        /// out, as characters keep files of their own.
        /// </summary>
        public bool Characters { get; init; } = true;

        /// <summary>The holder holds one object: its record stands alone under <see cref="Key"/>, not in an array.</summary>
        public bool One { get; init; }

        /// <summary>One object written as its template GUID alone and made new from that template.</summary>
        public bool TemplateOnly { get; init; }

        /// <summary>
        /// The object made again reads its record before it is put in place: a seat seats it as it was,
        /// where a holder lays it first and lets it read its state there.
        /// </summary>
        public bool ReadBeforePlaced { get; init; }

        public string Key { get; init; } = RecordKeys.Children;

        /// <summary>Only the held objects this keeps are written; none keeps all.</summary>
        public Func<IObject, bool>? Include { get; init; }
    }
}
