using System.Text.Json.Serialization;

namespace Ippon.Game;

/// <summary>The JSON of "career.json", generated at build time.</summary>
[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(CareerRecord))]
internal sealed partial class CareerJsonContext : JsonSerializerContext
{
}
