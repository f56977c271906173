using System.Globalization;
using System.Numerics;
using Quadrille.Game.GridSystem;
using Quadrille.Testing;

namespace Quadrille.Desktop.Tests.Support;

/// <summary>
/// A run on "Level 9" (five nodes across) whose top row is three boxes and a cell drawn on three sides: four U
/// shapes open to the right side by side, with a stick among the offered shapes to close the row.
/// </summary>
public static class TopRowSave
{
    public const int Level = 8;
    public const string Stick = "RectangleV";

    /// <summary>Where the U shapes stand: the top row's first four nodes, as the game lays the board out.</summary>
    public static Vector3[] Anchors(GameHarness h)
    {
        var grid = h.Resolve<GridController>().Grid!;
        return [.. Enumerable.Range(0, 4).Select(x => grid.GetNodeWithoutCoord(x, 0)!).Select(n => new Vector3(n.XPos, n.YPos, 0f))];
    }

    /// <summary>The save's text; <paramref name="settings"/> are more members of the record, each line ending in a comma.</summary>
    public static string Json(Vector3[] anchors, string settings = "")
    {
        static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $$"""{ "x": {{v.X}}, "y": {{v.Y}}, "z": 0 }""");
        return $$"""
            {
              {{settings}}
              "Level": {{Level}},
              "LastPlayedLevel": {{Level}},
              "IsFirstTime": false,
              "MissionModeSave": {
                "FirstTime": false,
                "TagsList": ["UShapeL", "UShapeL", "UShapeL", "UShapeL"],
                "TagsPoses": [{{string.Join(", ", anchors.Select(V))}}],
                "DestroyedLineCodes": [{ "Nodes": [] }, { "Nodes": [] }, { "Nodes": [] }, { "Nodes": [] }],
                "SpawnTags": ["RectangleH", "{{Stick}}", "LShapeL"]
              }
            }
            """;
    }
}
