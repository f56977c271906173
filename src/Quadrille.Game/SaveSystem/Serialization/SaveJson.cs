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
    /// The options the game writes its documents with: <see cref="Options"/> and their contract, with the same bytes
    /// as <see cref="Serialize(SaveData)"/> but made for a document after every placement. Small records such as a
    /// node are written by converters of their own, since the contract would box each one to read its members; and
    /// no reference tracking, which made a tracker per document: no type in the record can hold itself, so it never
    /// found a cycle. Reading, and the check of what a file holds, keep the contract of <see cref="Options"/>.
    /// </summary>
    private static readonly JsonSerializerOptions WriteOptions = new(Options)
    {
        ReferenceHandler = null,
        Converters = { new NodePosesJsonWriter(), new CollectItemSaveDataJsonWriter() },
    };

    private static readonly JsonTypeInfo<SaveData> WriteDocument = (JsonTypeInfo<SaveData>)WriteOptions.GetTypeInfo(typeof(SaveData));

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

    /// <summary>
    /// The document, as <see cref="Serialize(SaveData)"/> gives it, through a writer made by <see cref="NewWriter"/>
    /// and flushed to its output. This is how the game saves.
    /// </summary>
    public static void Serialize(SaveData data, Utf8JsonWriter writer)
    {
        JsonSerializer.Serialize(writer, data, WriteDocument);
        writer.Flush();
    }

    public static string SerializeToString(SaveData data) => JsonSerializer.Serialize(data, Document);

    /// <summary>The record, or none for a document that is JSON null.</summary>
    public static SaveData? Deserialize(string json) => JsonSerializer.Deserialize(json, Document);
}

/// <summary>
/// Writes a small record as the contract does, member by member, without boxing it. Never asked to read: documents
/// are read through the contract.
/// </summary>
internal abstract class WriteOnlyJsonConverter<T> : JsonConverter<T>
{
    public sealed override T Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => throw new NotSupportedException(typeof(T).Name + " is read through the save contract.");

    public sealed override void Write(Utf8JsonWriter writer, T value, JsonSerializerOptions options)
    {
        writer.WriteStartObject();
        WriteMembers(writer, value);
        writer.WriteEndObject();
    }

    protected abstract void WriteMembers(Utf8JsonWriter writer, T value);
}

/// <summary>A node of a placed shape.</summary>
internal sealed class NodePosesJsonWriter : WriteOnlyJsonConverter<NodePoses>
{
    private static readonly JsonEncodedText X = JsonEncodedText.Encode(nameof(NodePoses.X));
    private static readonly JsonEncodedText Y = JsonEncodedText.Encode(nameof(NodePoses.Y));
    private static readonly JsonEncodedText Direction = JsonEncodedText.Encode(nameof(NodePoses.Direction));

    protected override void WriteMembers(Utf8JsonWriter writer, NodePoses value)
    {
        writer.WriteNumber(X, value.X);
        writer.WriteNumber(Y, value.Y);
        writer.WriteNumber(Direction, value.Direction);
    }
}

/// <summary>A gem count of a level in play.</summary>
internal sealed class CollectItemSaveDataJsonWriter : WriteOnlyJsonConverter<CollectItemSaveData>
{
    private static readonly JsonEncodedText CollectItemType = JsonEncodedText.Encode(nameof(CollectItemSaveData.CollectItemType));
    private static readonly JsonEncodedText RemainingScore = JsonEncodedText.Encode(nameof(CollectItemSaveData.RemainingScore));

    protected override void WriteMembers(Utf8JsonWriter writer, CollectItemSaveData value)
    {
        writer.WriteNumber(CollectItemType, value.CollectItemType);
        writer.WriteNumber(RemainingScore, value.RemainingScore);
    }
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(SaveData))]
[JsonSerializable(typeof(Vector3))]
internal sealed partial class SaveJsonContext : JsonSerializerContext;
