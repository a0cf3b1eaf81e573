using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ippon.Game;

/// <summary>
/// The data files' JSON (levels, belts, techniques), generated at build time: public fields by their
/// exact names, comments and trailing commas allowed, unknown members ignored.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, PropertyNameCaseInsensitive = false,
    ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, WriteIndented = true)]
[JsonSerializable(typeof(Levels))]
[JsonSerializable(typeof(Belts))]
[JsonSerializable(typeof(Moves))]
public sealed partial class GameDataJsonContext : JsonSerializerContext
{
}
