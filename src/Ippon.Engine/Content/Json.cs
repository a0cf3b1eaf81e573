using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace Ippon.Engine;

/// <summary>
/// Fills a plain record from JSON text by member name. The record's shape comes from a JSON context
/// generated at build time; a data file's context includes public fields, keeps names exact, skips
/// comments and allows trailing commas (unknown members are always ignored).
/// </summary>
public static class Json
{
    /// <summary>The largest saved-game file read (settings, career, achievements, the record): far above any real one.</summary>
    public const long MaxSaveFileBytes = 2 * 1024 * 1024;
    /// <summary>The largest data file read (levels, techniques, belts).</summary>
    public const long MaxDataFileBytes = 8 * 1024 * 1024;
    /// <summary>The longest text a saved value may hold.</summary>
    public const int MaxTextLength = 4096;

    static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 64,
    };

    /// <summary>Parses a whole document, a member given twice refused; throws <see cref="JsonDataException"/> with one line naming the file and the fault.</summary>
    public static JsonNode ParseNode(string text, string fileName)
    {
        try
        {
            return JsonNode.Parse(text ?? "", documentOptions: DocumentOptions);
        }
        catch (JsonException e) { throw new JsonDataException($"{fileName}: {Describe(e)}"); }
    }

    /// <summary>One plain line for a JSON fault: a member given twice, or where the text stops being JSON.</summary>
    public static string Describe(JsonException e)
    {
        var m = e.Message ?? "";
        const string dup = "Duplicate property '";
        int d = m.IndexOf(dup, StringComparison.Ordinal);
        if (d >= 0)
        {
            int end = m.IndexOf('\'', d + dup.Length);
            var name = end > d ? m[(d + dup.Length)..end] : "?";
            var inside = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (in {e.Path})";
            return $"the member \"{name}\" is given twice{inside}";
        }
        var where = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}" : "";
        return $"the file is not valid JSON{where}";
    }

    /// <summary>Parses the text; throws <see cref="JsonDataException"/> naming the file and what is wrong.</summary>
    public static T FromJson<T>(string text, JsonTypeInfo<T> type, string fileName = "data")
    {
        // Checked as a document first: a member given twice is an error, not a silent choice.
        ParseNode(text, fileName);
        try
        {
            var v = JsonSerializer.Deserialize(text ?? "", type);
            if (v == null) throw new JsonDataException($"{fileName}: the file is empty or holds null.");
            return v;
        }
        catch (JsonException e)
        {
            var where = e.LineNumber.HasValue ? $" at line {e.LineNumber + 1}, position {e.BytePositionInLine + 1}" : "";
            var path = string.IsNullOrEmpty(e.Path) || e.Path == "$" ? "" : $" (member {e.Path})";
            throw new JsonDataException($"{fileName}: malformed JSON{where}{path}: {FirstSentence(e.Message)}");
        }
    }

    public static bool TryFromJson<T>(string text, JsonTypeInfo<T> type, string fileName, out T value, out string error)
    {
        try { value = FromJson(text, type, fileName); error = null; return true; }
        catch (JsonDataException e) { value = default; error = e.Message; return false; }
    }

    public static string ToJson<T>(T value, JsonTypeInfo<T> type) => JsonSerializer.Serialize(value, type);

    static string FirstSentence(string m)
    {
        int i = m.IndexOf(". ", StringComparison.Ordinal);
        return i > 0 ? m[..(i + 1)] : m;
    }
}

public sealed class JsonDataException : Exception
{
    public JsonDataException(string message) : base(message) { }
}
