using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

// The shuffle booster's side in the supply: stardust flies to the slots, the offer fades and a new one is dealt.
public partial class MovableSpawner
{
    public const string ShuffleStardustPoolTag = "ShuffleStardustParticle";

    /// <summary>Where the stardust starts, from the centre of the screen, and how deep it is drawn.</summary>
    public static readonly Vector2 StardustStartOffset = new(0.25f, 0.2f);
    public const float StardustDepth = -5f;

    /// <summary>Where the stardust lands, from its slot.</summary>
    public static readonly Vector3 StardustLandingOffset = new(0.2f, 0.2f, 0.2f);

    public const float StardustFlightDuration = 1f;
    public const float StardustLifetime = 1f;
    public const int ShuffleEffectsDelayMs = 700;
    public const int ShuffleFadeDelayMs = 500;
    public const int ShuffleDealDelayMs = 500;
    public const float ShuffleFadeDuration = 0.4f;
    public const float ShuffleDestroyDelay = 0.4f;

    public void ShuffleSignal() => StartCoroutine(async token =>
    {
        var screen = World.Screen;
        var camera = World.Rendering.MainCamera;
        var centre = camera?.ScreenToWorldPoint(new Vector2(screen.Width / 2f, screen.Height / 2f)) ?? Vector3.Zero;
        LightHaptic();

        var pooler = ObjectPooler.instance;
        for (var i = 0; i < positions.Count; i++)
        {
            var start = new Vector3(centre.X + StardustStartOffset.X, centre.Y + StardustStartOffset.Y, StardustDepth);
            if (pooler.Spawn(ShuffleStardustPoolTag, start) is not { } stardust) continue;
            var flight = stardust.Transform.TweenMove(positions[i].Position + StardustLandingOffset, StardustFlightDuration);
            if (i == positions.Count - 1) flight.OnComplete(LightHaptic);
            Tweens.DelayedCall(StardustLifetime, () => pooler.Release(stardust, ShuffleStardustPoolTag), ignoreTimeScale: true);
        }

        await Wait.Milliseconds(ShuffleEffectsDelayMs, token);
        foreach (var effect in spawnShapesParticlesForShuffle)
        {
            // Off first, so that an effect left on by the last shuffle plays again.
            effect.SetActive(false);
            effect.SetActive(true);
        }

        await Wait.Milliseconds(ShuffleFadeDelayMs, token);
        foreach (var movable in _currentMovables) movable.FadeOut(ShuffleFadeDuration);

        await Wait.Milliseconds(ShuffleDealDelayMs, token);
        var gone = _currentMovables.ToList();
        foreach (var movable in gone) _allMovables.Remove(movable);
        Tweens.DelayedCall(ShuffleDestroyDelay, () =>
        {
            foreach (var movable in gone)
                if (!movable.IsDestroyed) GameObject.Destroy(movable.GameObject);
        }, ignoreTimeScale: true);
        _currentMovables.Clear();

        CurrentModeSave.SpawnTags.Clear();
        CurrentModeSave.SpawnSlots.Clear();
        SpawnTest();
    }, nameof(ShuffleSignal));
}
