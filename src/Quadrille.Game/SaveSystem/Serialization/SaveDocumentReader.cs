using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>What reading one save document gave.</summary>
internal sealed class SaveDocumentRead
{
    /// <summary>The record, mended where a value was impossible; none for an unusable document or JSON null.</summary>
    public SaveData? Data { get; init; }

    /// <summary>Why the document could not be used at all (not JSON, wrong types); none if it could.</summary>
    public string? Failure { get; init; }

    public bool IsNull { get; init; }

    /// <summary>The document was {}: it parses, but no game ever writes it.</summary>
    public bool IsEmpty { get; init; }

    public SaveProblems Problems { get; init; } = new();

    /// <summary>Read as written, with nothing left out, mended or missing.</summary>
    public bool IsSound => Failure is null && Data is not null && !IsEmpty && !Problems.Any;
}

/// <summary>
/// Parses a save document and checks it: members the game does not know, and values outside what play can produce.
/// Pure: it touches no world, file or log, so the background writer can run it too.
/// </summary>
internal static class SaveDocumentReader
{
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = SaveJson.Options.AllowTrailingCommas,
        CommentHandling = SaveJson.Options.ReadCommentHandling,
    };

    public static bool LoadsCleanly(ReadOnlyMemory<byte> document) => Read(document).IsSound;

    public static SaveDocumentRead Read(ReadOnlyMemory<byte> document)
    {
        try
        {
            using var json = Parse(document);
            var root = json.RootElement;
            if (root.ValueKind == JsonValueKind.Null) return new SaveDocumentRead { IsNull = true };
            var data = root.Deserialize(SaveJson.Document);
            if (data is null) return new SaveDocumentRead { IsNull = true };
            var problems = new SaveProblems();
            FindUnknownMembers(root, SaveJson.Document, new StringBuilder(), problems);
            Mend(data, problems);
            var empty = root.ValueKind == JsonValueKind.Object && !root.EnumerateObject().MoveNext();
            return new SaveDocumentRead { Data = data, IsEmpty = empty, Problems = problems };
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NotSupportedException)
        {
            return new SaveDocumentRead { Failure = e.Message };
        }
    }

    // The game writes UTF-8 without a byte order mark; a file with a mark (another tool's) is read as its mark says.
    private static JsonDocument Parse(ReadOnlyMemory<byte> document)
    {
        if (!HasByteOrderMark(document.Span)) return JsonDocument.Parse(document, DocumentOptions);
        using var reader = new StreamReader(new MemoryStream(document.ToArray()), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return JsonDocument.Parse(reader.ReadToEnd(), DocumentOptions);
    }

    private static bool HasByteOrderMark(ReadOnlySpan<byte> document)
        => document.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) || document.StartsWith((ReadOnlySpan<byte>)[0xFE, 0xFF])
           || document.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xFE]);

    // Runs after every save, on the document just written: the path of a member is spelt out only for one the game
    // does not know, and names are compared where they lie in the document.
    private static void FindUnknownMembers(JsonElement element, JsonTypeInfo info, StringBuilder path, SaveProblems problems)
    {
        if (element.ValueKind != JsonValueKind.Object) return;
        foreach (var member in element.EnumerateObject())
        {
            var property = Find(info.Properties, member);
            if (property is null)
            {
                problems.Unknown(path.ToString() + member.Name);
                continue;
            }
            var length = path.Length;
            path.Append(property.Name);
            Walk(member.Value, property.PropertyType, path, problems);
            path.Length = length;
        }
    }

    // Names are matched as the reader matches them, whatever their case: the first property whose name is the
    // member's but for case.
    private static JsonPropertyInfo? Find(IList<JsonPropertyInfo> properties, JsonProperty member)
    {
        for (var i = 0; i < properties.Count; i++)
        {
            if (!member.NameEquals(properties[i].Name)) continue;
            // Spelt as this property: a property before it could still differ from it by case alone.
            var name = properties[i].Name;
            for (var first = 0; first < i; first++)
                if (string.Equals(properties[first].Name, name, StringComparison.OrdinalIgnoreCase)) return properties[first];
            return properties[i];
        }
        var spelt = member.Name;
        for (var i = 0; i < properties.Count; i++)
            if (string.Equals(properties[i].Name, spelt, StringComparison.OrdinalIgnoreCase)) return properties[i];
        return null;
    }

    private static void Walk(JsonElement value, Type type, StringBuilder path, SaveProblems problems)
    {
        var info = SaveJson.Options.GetTypeInfo(type);
        var length = path.Length;
        switch (info.Kind)
        {
            // Vectors have their own converter, which skips the derived members older files carry.
            case JsonTypeInfoKind.Object:
                FindUnknownMembers(value, info, path.Append('.'), problems);
                break;
            case JsonTypeInfoKind.Enumerable when info.ElementType is { } element && value.ValueKind == JsonValueKind.Array:
                path.Append("[]");
                foreach (var item in value.EnumerateArray()) Walk(item, element, path, problems);
                break;
        }
        path.Length = length;
    }

    // ---- ranges: what play itself can produce ----

    private static void Mend(SaveData data, SaveProblems problems)
    {
        data.Level = problems.InRange(nameof(SaveData.Level), data.Level, 0, SaveData.MaxLevel);
        data.LastPlayedLevel = problems.InRange(nameof(SaveData.LastPlayedLevel), data.LastPlayedLevel, SaveData.NoLevel, SaveData.MaxLevel);
        data.Money = problems.InRange(nameof(SaveData.Money), data.Money, 0, int.MaxValue);
        data.BestScoreInfinite = problems.InRange(nameof(SaveData.BestScoreInfinite), data.BestScoreInfinite, 0, int.MaxValue);
        Mend(data.MissionModeSave, nameof(SaveData.MissionModeSave) + ".", problems);
        Mend(data.InfiniteModeSave, nameof(SaveData.InfiniteModeSave) + ".", problems);

        const string inventory = nameof(SaveData.InventoryItems) + "[].";
        data.InventoryItems.RemoveAll(item =>
        {
            if (item.itemTag is not null) return false;
            problems.LeftOut(inventory + nameof(InventoryData.itemTag), "null");
            return true;
        });
        foreach (var item in data.InventoryItems)
            item.availableCount = problems.InRange(inventory + nameof(InventoryData.availableCount), item.availableCount, 0, int.MaxValue);
    }

    private static void Mend(LevelSaveStruct run, string path, SaveProblems problems)
    {
        run.CurrentScore = problems.InRange(path + nameof(LevelSaveStruct.CurrentScore), run.CurrentScore, 0, int.MaxValue);
        run.LastSavedGameScore = problems.InRange(path + nameof(LevelSaveStruct.LastSavedGameScore), run.LastSavedGameScore, 0, int.MaxValue);
        run.LastEarnedThousandValue = problems.InRange(path + nameof(LevelSaveStruct.LastEarnedThousandValue), run.LastEarnedThousandValue, 0, int.MaxValue);

        // A shape's entries line up across three lists, so a bad one is kept in place for the level loader to judge.
        var counts = path + nameof(LevelSaveStruct.CollectItemDatas) + "[].";
        var sound = new List<CollectItemSaveData>(run.CollectItemDatas.Count);
        foreach (var count in run.CollectItemDatas)
        {
            if (!IsGemKind(count.CollectItemType))
            {
                problems.LeftOut(counts + nameof(CollectItemSaveData.CollectItemType), Text(count.CollectItemType));
                continue;
            }
            sound.Add(count with
            {
                RemainingScore = problems.InRange(counts + nameof(CollectItemSaveData.RemainingScore), count.RemainingScore, 0, int.MaxValue),
            });
        }
        run.CollectItemDatas = sound;

        var gems = path + nameof(LevelSaveStruct.CollectItemPositionDatas) + "[].";
        run.CollectItemPositionDatas.RemoveAll(gem =>
        {
            if (!IsGemKind(gem.CollectItemType))
            {
                problems.LeftOut(gems + nameof(CollectItemPositionSaveData.CollectItemType), Text(gem.CollectItemType));
                return true;
            }
            if (gem.NodeInx.x < 0 || gem.NodeInx.y < 0)
            {
                problems.LeftOut(gems + nameof(CollectItemPositionSaveData.NodeInx), gem.NodeInx.ToString());
                return true;
            }
            return false;
        });

        var fallen = path + nameof(LevelSaveStruct.DestroyedLineCodes) + "[].Nodes[]." + nameof(NodePoses.Direction);
        foreach (var shape in run.DestroyedLineCodes)
            shape.Nodes.RemoveAll(edge =>
            {
                if (Enum.IsDefined((Directions)edge.Direction) && float.IsFinite(edge.X) && float.IsFinite(edge.Y)) return false;
                problems.LeftOut(fallen, Text(edge.Direction));
                return true;
            });

        var offer = path + nameof(LevelSaveStruct.SpawnTags) + "[]";
        var slots = path + nameof(LevelSaveStruct.SpawnSlots) + "[]";
        for (var i = run.SpawnTags.Count - 1; i >= 0; i--)
        {
            if (run.SpawnTags[i] is not null) continue;
            problems.LeftOut(offer, "null");
            run.SpawnTags.RemoveAt(i);
            // The slots line up with the names; the offer's own check sets aside a list that no longer does.
            if (i < run.SpawnSlots.Count) run.SpawnSlots.RemoveAt(i);
        }
        for (var i = 0; i < run.SpawnSlots.Count; i++)
            run.SpawnSlots[i] = problems.InRange(slots, run.SpawnSlots[i], 0, int.MaxValue);
    }

    private static bool IsGemKind(int value) => Enum.IsDefined((CollectItemType)value);

    private static string Text(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
