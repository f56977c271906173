using System.Numerics;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The sparkle under the player's finger: where it plays, how often, and that the canvas draws it.</summary>
public class TouchSparkleTests
{
    private static ParticleSystem Sparkle(GameHarness h) => h.Find<TouchEffectSpawner>().touchEffectParticle!;

    [Theory]
    [InlineData(0.5f, 1)]
    [InlineData(0.9f, 1)]
    [InlineData(1.2f, 2)]
    [InlineData(2.5f, 2)]
    public void Touches_closer_than_a_second_play_one_sparkle(float apart, int played)
    {
        using var h = ScreenSession.ToGame();
        var sparkle = Sparkle(h);
        var before = sparkle.PlayCount;
        var first = new Vector2(30f, 400f);
        var second = new Vector2(510f, 600f);
        h.Tap(first);
        Assert.Equal(first, new Vector2(sparkle.Transform.Position.X, sparkle.Transform.Position.Y));
        h.Seconds(apart);
        h.Tap(second);
        Assert.Equal(played, sparkle.PlayCount - before);
        var at = played == 2 ? second : first;
        Assert.Equal(at, new Vector2(sparkle.Transform.Position.X, sparkle.Transform.Position.Y));
    }

    [Theory]
    [InlineData(1f)]
    // Longer than the clock plus one: a first touch measured against the "no touch yet" mark itself would be refused.
    [InlineData(3f)]
    public void The_first_touch_plays_however_early_it_comes(float delay)
    {
        // A scene of its own, touched in its first frames: the clock is still well under the delay.
        using var t = new TestWorld();
        TouchEffectSpawner? spawner = null;
        t.LoadScene("Sparkle", _ =>
        {
            spawner = PresentationSetup.BuildSparkle();
            spawner.touchEffectDelay = delay;
        });
        t.Step();
        Assert.True(t.World.Clock.Time < spawner!.touchEffectDelay, $"the clock reads {t.World.Clock.Time}");
        t.Harness.Tap(new Vector2(200f, 200f));
        Assert.Equal(1, spawner.touchEffectParticle!.PlayCount);
    }

    [Fact]
    public void The_canvas_draws_the_sparkle_where_the_finger_is_and_the_world_leaves_it_out()
    {
        using var h = ScreenSession.ToLevelScreen();
        var sparkle = Sparkle(h);
        var view = h.Find<CanvasParticleView>();
        var finger = new Vector2(270f, 200f);
        h.Tap(finger);
        h.Frame();
        Assert.True(sparkle.ParticleCount > 0);
        Assert.False(sparkle.IsVisible);
        Assert.Equal(sparkle.ParticleCount, view.ShownCount);
        var canvas = view.holder!.RootCanvas!;
        var images = view.holder.Transform.Children.Select(c => c.GameObject).Where(g => g.ActiveSelf).ToList();
        Assert.Equal(view.ShownCount, images.Count);
        foreach (var image in images)
        {
            var onScreen = canvas.CanvasToScreenPoint(image.GetComponent<Engine.UI.RectTransform>()!.AnchoredPosition);
            Assert.True(Vector2.Distance(onScreen, finger) < 30f, $"a spark at {onScreen}");
        }

        // Played out, nothing is left on the canvas.
        h.Seconds(PresentationSetup.SparkleLifetime.Max + 0.1f);
        Assert.Equal(0, view.ShownCount);
        Assert.All(view.holder.Transform.Children, c => Assert.False(c.GameObject.ActiveSelf));
    }
}
