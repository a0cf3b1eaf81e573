using System.Text.Json.Serialization;

namespace Ippon.Engine;

/// <summary>The JSON of "gameservices.json" as the engine's local services keep it, generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(LocalGameServices.FileShape))]
internal sealed partial class GameServicesJsonContext : JsonSerializerContext
{
}
