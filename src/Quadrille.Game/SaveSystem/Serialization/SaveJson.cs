using System.Buffers;
using System.Numerics;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>The save document's JSON form: public fields in declaration order, enumerations as numbers, two-space indent.</summary>
internal static class SaveJson
{
    public static readonly JsonSerializerOptions Options = new()
    {
        TypeInfoResolver = SaveJsonContext.Default,
        IncludeFields = true,
        WriteIndented = true,
        IndentCharacter = ' ',
        IndentSize = 2,
        // The same bytes on every platform, so files and fixtures compare equal.
        NewLine = "\n",
        // The file is read by this game only; keep shape names and the like readable instead of \u-escaped.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        PropertyNameCaseInsensitive = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        Converters = { new Vector3JsonConverter(), new Vector2IntJsonConverter() },
    };

    /// <summary>
    /// The record's contract, made by the source generator below and bound to the options above: no reflection at
    /// run time, so a trimmed or native build writes the same bytes.
    /// </summary>
    public static readonly JsonTypeInfo<SaveData> Document = (JsonTypeInfo<SaveData>)Options.GetTypeInfo(typeof(SaveData));

    public static byte[] Serialize(SaveData data) => JsonSerializer.SerializeToUtf8Bytes(data, Document);

    /// <summary>
    /// The writer settings the serialiser takes from <see cref="Options"/> when it makes its own writer, so that a
    /// document written through a kept writer has the same bytes as <see cref="Serialize(SaveData)"/>.
    /// </summary>
    public static readonly JsonWriterOptions WriterOptions = new()
    {
        Encoder = Options.Encoder,
        Indented = Options.WriteIndented,
        IndentCharacter = Options.IndentCharacter,
        IndentSize = Options.IndentSize,
        NewLine = Options.NewLine,
        MaxDepth = Options.MaxDepth == 0 ? 64 : Options.MaxDepth,
        // The serialiser checks what it writes itself.
        SkipValidation = true,
    };

    /// <summary>A writer for <see cref="Serialize(SaveData, Utf8JsonWriter)"/>, kept and reset for each document.</summary>
    public static Utf8JsonWriter NewWriter(IBufferWriter<byte> output) => new(output, WriterOptions);

    /// <summary>The document through a writer made by <see cref="NewWriter"/>, flushed to its output.</summary>
    public static void Serialize(SaveData data, Utf8JsonWriter writer)
    {
        JsonSerializer.Serialize(writer, data, Document);
        writer.Flush();
    }

    public static string SerializeToString(SaveData data) => JsonSerializer.Serialize(data, Document);

    /// <summary>The record, or none for a document that is JSON null.</summary>
    public static SaveData? Deserialize(string json) => JsonSerializer.Deserialize(json, Document);
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveData))]
[JsonSerializable(typeof(Vector3))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
