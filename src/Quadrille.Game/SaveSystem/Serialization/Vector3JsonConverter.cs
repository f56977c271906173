using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>A 3D vector as {"x", "y", "z"}. Other members (older files carry magnitude and the like) are skipped.</summary>
internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"Expected a vector object, found {reader.TokenType}.");
        var value = Vector3.Zero;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndObject)
        {
            var name = reader.GetString();
            reader.Read();
            switch (name)
            {
                case "x" or "X": value.X = reader.GetSingle(); break;
                case "y" or "Y": value.Y = reader.GetSingle(); break;
                case "z" or "Z": value.Z = reader.GetSingle(); break;
                default: reader.Skip(); break;
            }
        }
        return value;
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        writer.WriteNumber("x", Finite(value.X));
        writer.WriteNumber("y", Finite(value.Y));
        writer.WriteNumber("z", Finite(value.Z));
        writer.WriteEndObject();
    }

    // JSON has no NaN or infinity; one bad position must not cost the player the whole save.
    private static float Finite(float v) => float.IsFinite(v) ? v : 0f;
}
