/*
 * Checks the JSON text that SaveJson makes from a SaveData record, and the record it makes from
 * text. Two tests hold the written text, character for character, against files in the Fixtures
 * folder, so a renamed, added or reordered member shows up as a difference. The others use unknown
 * members, nulls, accented text and numbers JSON cannot hold, and check that a usable record comes
 * back.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.SaveSystem;

public class SaveDocumentTests
{
    /// <summary>
    /// The compiler fills in the path of this source file for here, so callers leave it out, and
    /// the source tree must be present when the tests run. Line endings and final newlines are
    /// evened out, so a checkout that changes them fails no test.
    /// </summary>
    private static string Fixture(string name, [CallerFilePath] string here = "")
        => File.ReadAllText(Path.Combine(Path.GetDirectoryName(here)!, "Fixtures", name)).ReplaceLineEndings("\n").TrimEnd('\n');

    /// <summary>
    /// The values must agree with populated-save.json; a change to one needs the same change in the
    /// other.
    /// </summary>
    private static SaveData Populated()
    {
        var data = new SaveData
        {
            Taptic = false,
            IsSoundMuted = true,
            IsMusicMuted = true,
            Level = 12,
            LastPlayedLevel = -1,
            Money = 480,
            IsFirstTime = false,
            BestScoreInfinite = 3150,
            firstTimeUndo = false,
        };
        var run = data.MissionModeSave;
        run.FirstTime = false;
        run.CurrentScore = 840;
        run.TagsList = ["LShapeL", "QShapeR2x1"];
        run.TagsPoses = [new Vector3(-1.5f, -6f, 0f), new Vector3(2f, -8.25f, 0f)];
        run.DestroyedLineCodes.Add(new NodePosesListWrapper { Nodes = [new NodePoses(0f, 1f, 3)] });
        // An empty list beside a filled one, so the fixture also fixes how a list without nodes is
        // written.
        run.DestroyedLineCodes.Add(new NodePosesListWrapper());
        run.CollectItemDatas.Add(new CollectItemSaveData(2, 4));
        run.CollectItemPositionDatas.Add(new CollectItemPositionSaveData { CollectItemType = 2, NodeInx = new Vector2Int(3, 4) });
        run.LastSavedGameScore = 840;
        run.SpawnTags.AddRange(["Square", "IShape"]);
        run.SpawnSlots.AddRange([0, 2]);
        data.InventoryItems.Add(new InventoryData { itemTag = "Bomb", availableCount = 2 });
        data.InventoryItems.Add(new InventoryData { itemTag = "Undo", availableCount = 0 });
        return data;
    }

    [Fact]
    public void The_default_record_is_written_exactly_as_the_fixture()
    {
        var bytes = SaveJson.Serialize(new SaveData());

        Assert.Equal(Fixture("default-save.json"), Encoding.UTF8.GetString(bytes));
        Assert.False(bytes.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]), "no byte order mark");
    }

    [Fact]
    public void A_populated_record_is_written_as_the_fixture_and_read_back_unchanged()
    {
        var json = SaveJson.SerializeToString(Populated());
        Assert.Equal(Fixture("populated-save.json"), json);

        var back = SaveJson.Deserialize(Fixture("populated-save.json"))!;
        // Writing the record again and comparing the text covers each written member without
        // needing equality on SaveData.
        Assert.Equal(json, SaveJson.SerializeToString(back));
        Assert.Equal(new Vector3(2f, -8.25f, 0f), back.MissionModeSave.TagsPoses![1]);
        Assert.Equal(new Vector2Int(3, 4), back.MissionModeSave.CollectItemPositionDatas[0].NodeInx);
        Assert.Equal(new NodePoses(0f, 1f, 3), back.MissionModeSave.DestroyedLineCodes[0].Nodes[0]);
    }

    [Fact]
    public void Unknown_members_and_the_derived_vector_members_of_older_files_are_ignored()
    {
        // Unknown names stand at the top level and inside vectors, with known ones after them.
        // firstTimeShuffle comes last, so it is reached after whole nested values have been
        // skipped.
        const string json = """
            {
              "Money": 9,
              "SomethingNew": { "deep": [1, { "x": 2 }] },
              "MissionModeSave": {
                "FirstTime": false,
                "TagsPoses": [
                  { "x": 1.0, "y": -2.5, "z": 0.0,
                    "normalized": { "x": 0.37, "y": -0.92, "z": 0.0, "magnitude": 1.0, "sqrMagnitude": 1.0 },
                    "magnitude": 2.69, "sqrMagnitude": 7.25 }
                ],
                "CollectItemPositionDatas": [ { "CollectItemType": 5, "NodeInx": { "x": 2, "y": 3, "magnitude": 3.6 } } ]
              },
              "firstTimeShuffle": false
            }
            """;

        var data = SaveJson.Deserialize(json)!;

        Assert.Equal(9, data.Money);
        Assert.False(data.firstTimeShuffle);
        Assert.False(data.MissionModeSave.FirstTime);
        Assert.Equal(new Vector3(1f, -2.5f, 0f), Assert.Single(data.MissionModeSave.TagsPoses!));
        var gem = Assert.Single(data.MissionModeSave.CollectItemPositionDatas);
        Assert.Equal((5, new Vector2Int(2, 3)), (gem.CollectItemType, gem.NodeInx));
        // Members missing from the text keep their defaults: null for TagsList, true for
        // FirstTime.
        Assert.Null(data.MissionModeSave.TagsList);
        Assert.True(data.InfiniteModeSave.FirstTime);
    }

    [Fact]
    public void Null_where_the_game_never_writes_one_reads_as_the_default()
    {
        const string json = """
            { "MissionModeSave": null, "InventoryItems": null,
              "InfiniteModeSave": { "FirstTime": false, "TagsList": null, "DestroyedLineCodes": null, "SpawnTags": null,
                                    "CollectItemDatas": null, "CollectItemPositionDatas": [null] } }
            """;

        var data = SaveJson.Deserialize(json)!;

        Assert.True(data.MissionModeSave.FirstTime);
        Assert.Empty(data.InventoryItems);
        var run = data.InfiniteModeSave;
        Assert.False(run.FirstTime);
        // TagsList may be null and stays so, while null for the other lists gives an empty list.
        // In CollectItemPositionDatas the null is an entry, not the list, and it is dropped.
        Assert.Null(run.TagsList);
        Assert.Empty(run.DestroyedLineCodes);
        Assert.Empty(run.SpawnTags);
        Assert.Empty(run.CollectItemDatas);
        Assert.Empty(run.CollectItemPositionDatas);
    }

    [Fact]
    public void Non_ascii_text_is_written_as_utf8()
    {
        var data = new SaveData();
        data.InventoryItems.Add(new InventoryData { itemTag = "Bombe à ñ", availableCount = 1 });

        var bytes = SaveJson.Serialize(data);

        Assert.Contains("\"itemTag\": \"Bombe à ñ\"", Encoding.UTF8.GetString(bytes));
        Assert.Equal("Bombe à ñ", SaveJson.Deserialize(Encoding.UTF8.GetString(bytes))!.InventoryItems[0].itemTag);
    }

    [Fact]
    public void A_position_that_is_not_a_number_still_leaves_a_readable_document()
    {
        // JSON has no number for NaN or infinity. Both come back as 0 and the finite 1 between
        // them is kept, so a bad component costs neither the rest of the vector nor the document.
        var data = new SaveData();
        data.MissionModeSave.TagsPoses = [new Vector3(float.NaN, 1f, float.PositiveInfinity)];

        var back = SaveJson.Deserialize(SaveJson.SerializeToString(data))!;

        Assert.Equal(new Vector3(0f, 1f, 0f), back.MissionModeSave.TagsPoses![0]);
    }
}
