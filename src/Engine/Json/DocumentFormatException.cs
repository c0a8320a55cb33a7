namespace PlayIsles.Engine.Json;

/// <summary>
/// A JSON text or document that cannot be read: malformed JSON, or content of the wrong shape. The
/// message names the file, the JSON path and, for malformed text, the line.
/// </summary>
public sealed class DocumentFormatException : FormatException
{
    public DocumentFormatException()
        : this("The document is malformed.")
    {
    }

    public DocumentFormatException(string message)
        : base(message)
    {
        SourceName = string.Empty;
        JsonPath = "$";
    }

    public DocumentFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
        SourceName = string.Empty;
        JsonPath = "$";
    }

    public DocumentFormatException(string sourceName, string jsonPath, string detail, int? lineNumber = null, Exception? innerException = null)
        : base(Describe(sourceName, jsonPath, detail, lineNumber), innerException)
    {
        SourceName = sourceName ?? string.Empty;
        JsonPath = jsonPath ?? "$";
        LineNumber = lineNumber;
        Detail = detail;
    }

    /// <summary>The file (or other source) the text came from.</summary>
    public string SourceName { get; }

    /// <summary>Where in the document the problem is, as a JSON path ("$.children[0].name").</summary>
    public string JsonPath { get; }

    /// <summary>The 1-based line of malformed text, when known.</summary>
    public int? LineNumber { get; }

    public string? Detail { get; }

    private static string Describe(string sourceName, string jsonPath, string detail, int? lineNumber)
    {
        string source = string.IsNullOrEmpty(sourceName) ? "(text)" : sourceName;
        string line = lineNumber is { } l ? FormattableString.Invariant($" line {l},") : string.Empty;
        return $"{source}:{line} {jsonPath}: {detail}";
    }
}
