/*
 * Turns a Vector2Int into a two-number JSON object and back, matching member names by hand so that
 * a missing coordinate stays 0 and a repeated one takes its last value.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Quadrille.Game.Utility;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>A 2D whole-number vector as {"x", "y"}. Other members (magnitude) are skipped.</summary>
internal sealed class Vector2IntJsonConverter : JsonConverter<Vector2Int>
{
    public override Vector2Int Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected a vector object, found {reader.TokenType}.");
        int x = 0, y = 0;
        // Each pass starts on a member name and must leave the reader on the last token of its
        // value. Skip does so for a nested object, whose closing brace would otherwise end this
        // loop early.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                // Fractions round half to even: 2.5 gives 2, 3.5 gives 4.
                case "x" or "X": x = ReadWhole(ref reader); break;
                case "y" or "Y": y = ReadWhole(ref reader); break;
                default: reader.Skip(); break;
            }
        }
        return new Vector2Int(x, y);
    }

    public override void Write(Utf8JsonWriter writer, Vector2Int value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", value.x);
        writer.WriteNumber("y", value.y);
        writer.WriteEndObject();
    }

    // A whole number written as 3.0 by some other tool is still the node 3.
    private static int ReadWhole(ref Utf8JsonReader reader)
        => reader.TryGetInt32(out var whole) ? whole : (int)Math.Round(reader.GetDouble());
}
