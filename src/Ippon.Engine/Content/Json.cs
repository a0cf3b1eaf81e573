using System.Text.Json;

namespace Ippon.Engine;

/// <summary>Fills a plain record from JSON text by member name (public fields included, names exact, unknown members ignored).</summary>
public static class Json
{
    static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
    };

    /// <summary>Parses the text; throws <see cref="JsonDataException"/> naming the file and what is wrong.</summary>
    public static T FromJson<T>(string text, string fileName = "data")
    {
        try
        {
            var v = JsonSerializer.Deserialize<T>(text ?? "", Options);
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

    public static bool TryFromJson<T>(string text, string fileName, out T value, out string error)
    {
        try { value = FromJson<T>(text, fileName); error = null; return true; }
        catch (JsonDataException e) { value = default; error = e.Message; return false; }
    }

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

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
