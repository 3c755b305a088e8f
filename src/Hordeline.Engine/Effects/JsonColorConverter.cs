/*
 * Converts colours between JSON hex strings and Color values for the effect files' serializer
 * options.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Hordeline.Engine.Effects;

/// <summary>Reads a colour written as "#RRGGBB" or "#RRGGBBAA".</summary>
internal sealed class JsonColorConverter : JsonConverter<Color>
{
    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\"");
        try
        {
            return Color.FromHex(reader.GetString()!);
        }
        catch (FormatException e)
        {
            // Rethrown as JsonException, the type EffectLibrary.ReadFile catches to add the file's
            // path.
            throw new JsonException(e.Message);
        }
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options)
    {
        // Clamps to 0..1 before scaling, so each channel fits two hex digits: 0.5 gives 127.5,
        // rounded to 128, written as 80.
        static int B(float v) => (int)MathF.Round(Scalar.Clamp01(v) * 255f);
        writer.WriteStringValue($"#{B(value.r):X2}{B(value.g):X2}{B(value.b):X2}{B(value.a):X2}");
    }
}
