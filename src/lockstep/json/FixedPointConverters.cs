/*
 * Carries fixed-point numbers and vectors through JSON as their raw integers, so a value that is
 * written and read back keeps its exact bits. Both vector converters read through ReadComponents,
 * which hands nested numbers to LFloatConverter, so the options passed in must hold that converter
 * as well as descriptions of Raw and Components.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Kelvane.Mathematics.Decimals;

namespace Kelvane.Lockstep.Json;

/// <summary>Writes {"_val": raw}. Also reads a 32-bit integer, as whole units; a fraction is refused.</summary>
internal sealed class LFloatConverter : JsonConverter<LFloat>
{
    /// <summary>
    /// A bare 3 becomes three whole units, while {"_val": 3} becomes the raw value 3. An object
    /// without _val gives zero.
    /// </summary>
    public override LFloat Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        reader.TokenType == JsonTokenType.Number
            ? new LFloat(reader.GetInt32())
            : new LFloat(true, JsonSerializer.Deserialize(ref reader, JsonUtil.InfoOf<Raw>(options))._val);

    public override void Write(Utf8JsonWriter writer, LFloat value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("_val", value._val);
        writer.WriteEndObject();
    }

    internal record struct Raw(long _val);
}

/// <summary>Writes {"_x": raw, "_y": raw}. Also reads the members x and y, each an <see cref="LFloat"/>.</summary>
internal sealed class LVector2Converter : JsonConverter<LVector2>
{
    /// <summary>
    /// The shared reader yields three components, and the implicit conversion to LVector2 leaves
    /// out the third.
    /// </summary>
    public override LVector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        LVector3Converter.ReadComponents(ref reader, options);

    public override void Write(Utf8JsonWriter writer, LVector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("_x", value.x._val);
        writer.WriteNumber("_y", value.y._val);
        writer.WriteEndObject();
    }
}

/// <summary>As <see cref="LVector2Converter"/>, with a third component.</summary>
internal sealed class LVector3Converter : JsonConverter<LVector3>
{
    public override LVector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options) =>
        ReadComponents(ref reader, options);

    public override void Write(Utf8JsonWriter writer, LVector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("_x", value.x._val);
        writer.WriteNumber("_y", value.y._val);
        writer.WriteNumber("_z", value.z._val);
        writer.WriteEndObject();
    }

    public static LVector3 ReadComponents(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        var read = JsonSerializer.Deserialize(ref reader, JsonUtil.InfoOf<Components>(options));
        // Each component is chosen by itself, and the raw member wins over the plain one: {"_x":
        // 5, "x": 2, "y": 1} gives raw 5, one whole unit and zero.
        return new LVector3(true, read._x ?? read.x._val, read._y ?? read.y._val, read._z ?? read.z._val);
    }

    internal record struct Components(long? _x, long? _y, long? _z, LFloat x, LFloat y, LFloat z);
}
