using System.Text.Json.Serialization;

namespace Ippon.Game;

/// <summary>The JSON of "settings.json", generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(GameSettings))]
internal sealed partial class SettingsJsonContext : JsonSerializerContext
{
}
