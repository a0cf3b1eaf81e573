using System.Text.Json.Serialization;

namespace Ippon.Engine;

/// <summary>The replay header's JSON, generated at build time (compact, property names as declared).</summary>
[JsonSerializable(typeof(ReplayHeader))]
internal sealed partial class ReplayHeaderJsonContext : JsonSerializerContext
{
}
