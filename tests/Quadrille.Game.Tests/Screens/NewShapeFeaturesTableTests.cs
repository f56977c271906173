/*
 * Checks the table reader in two ways. Small hand-written tables show how faults are collected and
 * reported, and the shipped table is compared with the shipped level data. Both parse against the
 * same shape list, read once from the shipped shapes file.
 */
using Quadrille.Game.Content;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The feature table: how it is read and checked, and that the shipped one agrees with the level tables.</summary>
public class NewShapeFeaturesTableTests
{
    private static readonly IReadOnlyList<ShapeDefinition> Shapes = ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName);

    [Fact]
    public void Every_fault_of_a_table_is_reported_at_once_with_its_line_and_cell()
    {
        const string table = """
            # a comment and a blank line are skipped

            Shape,IntroduceLevel
            UShapeB2X1,3
            TriangleH,5
            QShapeB2X1,3
            UShapeB2X1,9
            LShapeL,-2
            LShapeR
            """;
        var problem = Assert.Throws<ContentException>(() => NewShapeFeatures.Parse(table, "Features.csv", Shapes));
        Assert.Equal(
        [
            "Features.csv:5: cell 1: 'TriangleH' is not a shape of MovableShapes.txt",
            "Features.csv:6: cell 2: level 3 unlocks a shape already on line 4",
            "Features.csv:7: cell 1: 'UShapeB2X1' is unlocked already on line 4",
            "Features.csv:8: cell 2: '-2' is not a level number from 0",
            "Features.csv:9: cell 2: a row has 2 cells (Shape,IntroduceLevel), this one 1",
        ], problem.Problems);
    }

    /// <summary>
    /// An empty text has no header at all, and semicolons leave a header that doesn't split into
    /// the two expected columns.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Shape;IntroduceLevel\nUShapeB2X1;3")]
    public void A_table_without_its_header_is_refused(string table)
        => Assert.Throws<ContentException>(() => NewShapeFeatures.Parse(table, "Features.csv", Shapes));

    [Fact]
    public void Each_shipped_feature_is_unlocked_at_the_level_that_first_deals_its_shape()
    {
        var features = NewShapeFeatures.Parse(NewShapeFeatures.ReadShippedFile(), NewShapeFeatures.FileName, Shapes).newShapeFeatures;
        Assert.NotEmpty(features);
        var tables = LevelContent.Shipped();
        var levels = new LevelDataContainer();
        // Parsing fills the container made above, so it must come before the search through
        // DataList.
        tables.ReaderFor(levels).ParseCsvData(tables.MissionMode.Text, tables.LevelInfo.Text);
        foreach (var feature in features)
        {
            // The index in DataList is compared with the unlock level as it stands, so both count
            // from 0. A shape that no level deals gives -1 and fails the check below.
            var first = levels.DataList.FindIndex(l => Weight(l, feature.newFeatureName) > 0);
            Assert.True(first == feature.introduceFeatureLevel,
                $"{feature.newFeatureName} is unlocked at level {feature.introduceFeatureLevel} but first dealt at {first}");
            Assert.Equal(NewShapeFeatures.IconSpriteId(feature.newFeatureName), feature.icon!.Id);
        }
    }

    /// <summary>
    /// A level may list a shape in either probability table. A missing name counts as 0, so the sum
    /// is above 0 once one of them deals it.
    /// </summary>
    private static int Weight(LevelData level, string shape)
        => level.ProbabilityNormal.GetValueOrDefault(shape) + level.ProbabilityPercentage.GetValueOrDefault(shape);
}
