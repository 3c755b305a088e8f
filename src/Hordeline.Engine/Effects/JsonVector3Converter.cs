/*
 * Converts vectors between three-number JSON arrays and Vector3 values, rejecting other shapes
 * with a JsonException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hordeline.Engine.Effects;

/// <summary>Reads a vector written as [x, y, z].</summary>
internal sealed class JsonVector3Converter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("expected a vector as [x, y, z]");
        var v = new float[3];
        for (var i = 0; i < 3; i++)
        {
            // Each pass advances one token, so a short array such as [1, 2] fails here when the
            // third read meets the closing bracket.
            if (!reader.Read() || reader.TokenType != JsonTokenType.Number) throw new JsonException("expected a vector of three numbers [x, y, z]");
            v[i] = reader.GetSingle();
        }
        // A fourth number fails here. The reader must also stop on the closing bracket, since the
        // serializer requires a converter to consume exactly its own value.
        if (!reader.Read() || reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a vector has exactly three numbers [x, y, z]");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteNumberValue(value.Z);
        writer.WriteEndArray();
    }
}
