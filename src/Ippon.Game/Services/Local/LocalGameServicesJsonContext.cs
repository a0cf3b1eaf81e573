using System.Text.Json.Serialization;

namespace Ippon.Game;

/// <summary>The JSON of the desktop account's "gameservices.json", generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(LocalGameServicesClient.FileShape))]
internal sealed partial class LocalGameServicesJsonContext : JsonSerializerContext
{
}
