using System.Text.Json.Serialization;

namespace Ippon.Game.Diagnostics;

/// <summary>A character record as one line of JSON (every field), for the soak run's reports.</summary>
[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(CharacterData))]
internal sealed partial class CharacterDataJsonContext : JsonSerializerContext
{
}
