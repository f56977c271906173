using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Scenes;

/// <summary>The README's script is played from start-up with no seed given, so it has to work whatever the seed.</summary>
public class ReadmeExampleTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void The_readme_example_places_the_tutorial_s_first_stick_whatever_the_seed(int seed)
    {
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, seed);

        var hostSteps = h.RunScript(ReadmeExample.Script());

        Assert.Contains(hostSteps, s => s.Command == ScriptCommand.Quit);
        var placed = h.Log.Messages(LogLevel.Info).Where(m => m.StartsWith("Placed ", StringComparison.Ordinal)).ToList();
        Assert.Single(placed);
        Assert.Equal("Placed RectangleH at node (1, 0)", placed[0]);
    }
}
