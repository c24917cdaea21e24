using System.Net;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kelvane.Lockstep.Json;

/// <summary>An end point as "address:port". Its properties will not do: some throw for an IPv4 address.</summary>
internal sealed class EndPointConverter : JsonConverter<IPEndPoint>
{
    public override IPEndPoint Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        IPEndPoint.TryParse(reader.GetString()!, out var endPoint) ? endPoint : throw new JsonException();

    public override void Write(Utf8JsonWriter writer, IPEndPoint value, JsonSerializerOptions options) =>
        writer.WriteStringValue(value.ToString());
}
