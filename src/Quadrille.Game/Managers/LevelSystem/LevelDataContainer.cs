namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>Every level table as read at start-up; one for the whole run of the application.</summary>
public sealed class LevelDataContainer
{
    /// <summary>The 26 shape names of the supply, in their fixed order.</summary>
    public static readonly IReadOnlyList<string> ShapeNames =
    [
        "LShapeL", "LShapeR", "LShapeTL", "LShapeTR", "RectangleH", "RectangleV", "UShapeB", "UShapeL", "UShapeR", "UShapeT",
        "IIShapeH2X1", "IIShapeV2X1", "LShapeL2X1", "LShapeR2X1", "LShapeTL2X1", "LShapeTR2X1", "QShapeB2X1", "QShapeL2X1",
        "QShapeR2x1", "QShapeT2X1", "RectangleH2X1", "RectangleV2X1", "UShapeB2X1", "UShapeL2X1", "UShapeR2X1", "UShapeT2X1",
    ];

    /// <summary>Mission levels in table order; a level's index is its position here.</summary>
    public List<LevelData> DataList { get; } = [];

    /// <summary>The endless mode's weights; empty until the endless table is read.</summary>
    public InfiniteModeData InfiniteModeData { get; set; } = new();

    /// <summary>One flag per level index; 1 marks a hard level.</summary>
    public List<int> HardLevelContainer { get; set; } = [];

    public List<int> BlastAlgoTest { get; } = [];

    public List<string> Tags { get; } = [.. ShapeNames];
}
