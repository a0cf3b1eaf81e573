using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Ippon.Engine;

/// <summary>
/// Fills a plain record from JSON text by member name. The record's shape comes from a JSON context
/// generated at build time; a data file's context includes public fields, keeps names exact, skips
/// comments and allows trailing commas (unknown members are always ignored).
/// </summary>
public static class Json
{
    /// <summary>Parses the text; throws <see cref="JsonDataException"/> naming the file and what is wrong.</summary>
    public static T FromJson<T>(string text, JsonTypeInfo<T> type, string fileName = "data")
    {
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
