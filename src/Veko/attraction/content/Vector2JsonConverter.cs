/*
 * Maps a 2D vector to a two-number JSON array and back, stepping through the tokens by hand and
 * refusing other shapes.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Veko.Attraction;

/// <summary>Reads and writes a 2D vector as [x, y].</summary>
internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a 2D vector is written [x, y]");
        // Moves from the opening bracket to the first number; GetSingle reads the current token
        // without advancing.
        reader.Read();
        float x = reader.GetSingle();
        reader.Read();
        float y = reader.GetSingle();
        reader.Read();
        // [1, 2, 3] fails here, its third number standing where the end must be. The reader has to
        // stay on the closing bracket, as the serializer expects.
        if (reader.TokenType != JsonTokenType.EndArray) throw new JsonException("a 2D vector has two numbers");
        return new Vector2(x, y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(value.X);
        writer.WriteNumberValue(value.Y);
        writer.WriteEndArray();
    }
}
