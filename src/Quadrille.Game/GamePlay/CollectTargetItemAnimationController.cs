/*
 * Animates a collected gem on the game canvas when OnCollectTargetItem arrives. The handler finds
 * the gem's panel entry, converts both ends of the path to canvas points, and either pops the gem
 * in place or sends it flying to Arrive. Gems and effects all come from SpawnOnCanvas, which
 * resets a pooled object before use, and go back to the pool under the tag they were taken with.
 * Nothing here changes the collected count.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The flight of a collected gem: it swells where it lay, flies to its panel entry and bursts there. A gem kind the
/// level does not count only pops where it lay.
/// </summary>
public sealed class CollectTargetItemAnimationController : Component, IInjectable
{
    public const string FlyingItemPoolTag = "CollectTargetItemUI";
    public const string CollectStartPoolTag = "Effect_CollectStart";
    public const string ReachPoolTagFormat = "Effect_ReachGem{0}";

    /// <summary>
    /// The flight in seconds from the signal: the gem grows from 0 to 0.3, moves from 0.5 to 1.0
    /// and shrinks from 0.8 to 1.1. It lands at 1.0, so it is still shrinking when it is released.
    /// </summary>
    public const float GrowScale = 1.9f;
    public const float GrowSeconds = 0.3f;
    public const float PopWaitSeconds = 0.2f;
    public const float MoveDelay = 0.5f;
    public const float MoveSeconds = 0.5f;
    public const float ShrinkDelay = 0.8f;
    public const float ShrinkSeconds = 0.3f;
    public const float EffectSeconds = 1f;

    /// <summary>The canvas the gem flies on; its panel entries may be on another overlay canvas.</summary>
    public Canvas? gameCanvas;

    private IScoreSounds? _sounds;

    /// <summary>
    /// The tag is built from the gem's family, so kinds of one family share a burst, and a pool
    /// must exist under each resulting name.
    /// </summary>
    public static string ReachPoolTag(CollectItemType type) => string.Format(ReachPoolTagFormat, GemLooks.Family(type));

    public void Inject(IServiceProvider services)
    {
        Listen<OnCollectTargetItem>(services.GetRequiredService<SignalBus>(), OnCollectTargetItem);
        // Optional: without a sound service the gems fly silently.
        _sounds = services.GetService<IScoreSounds>();
    }

    private void OnCollectTargetItem(OnCollectTargetItem signal)
    {
        var entry = CollectTargetMissionUIController.Instance?.EntryFor(signal.CollectedItemType);
        // The helpers below use gameCanvas without checking it and rely on this test.
        if (entry is null || gameCanvas is null) return;
        var start = CanvasPointOfWorld(signal.StartPosition);
        var type = signal.CollectedItemType;

        if (entry.CollectItemTargetData.targetCollectAmount < 1)
        {
            // Not counted: it pops where it lay.
            if (SpawnOnCanvas(FlyingItemPoolTag, start) is not { } popping) return;
            var item = popping.GetComponent<CollectTargetItem>();
            item?.SetKind(entry.CollectItemTargetData);
            item?.ShowUIIcon(type, "");
            // The pop takes 0.3 seconds of growth and 0.2 of waiting; then the burst replaces the
            // gem at the same point.
            popping.Transform.TweenScale(GrowScale, GrowSeconds).SetLink(popping).OnComplete(() => RunAsync(async token =>
            {
                await Wait.Seconds(PopWaitSeconds, token);
                ShowEffect(CollectStartPoolTag, start);
                ObjectPooler.instance.Release(popping, FlyingItemPoolTag);
            }, "Gem pop"));
            return;
        }

        // The entry's picture, so the gem lands on its likeness rather than between it and the count.
        var landing = entry.iconForUI?.RectTransform ?? entry.GetComponent<RectTransform>();
        // Fixed at launch: if the panel moves during the flight, the gem and its burst still go to
        // the old place.
        var target = CanvasPointOfScreen(landing?.GetScreenRect().Center ?? Vector2.Zero);
        // Comes before the spawn, so the sound is heard even when the pool has no gem to give.
        _sounds?.PlayCollectItemStart();
        if (SpawnOnCanvas(FlyingItemPoolTag, start) is not { } flying) return;
        // The pooled gem must carry a RectTransform, since the move tween reads and writes its
        // anchored position.
        var rect = flying.GetComponent<RectTransform>()!;
        flying.Transform.TweenScale(GrowScale, GrowSeconds).SetLink(flying);
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, target, MoveSeconds)
            .SetDelay(MoveDelay).SetEase(Ease.InBack).SetLink(flying)
            .OnComplete(() => Arrive(flying, type, target));
        flying.Transform.TweenScale(1f, ShrinkSeconds).SetDelay(ShrinkDelay).SetLink(flying);
        var flyingItem = flying.GetComponent<CollectTargetItem>();
        flyingItem?.SetKind(entry.CollectItemTargetData);
        flyingItem?.ShowUIIcon(type, "");
        ShowEffect(CollectStartPoolTag, start);
    }

    private void Arrive(GameObject flying, CollectItemType type, Vector2 target)
    {
        _sounds?.PlayCollectItemReached();
        ObjectPooler.instance.Release(flying, FlyingItemPoolTag);
        ShowEffect(ReachPoolTag(type), target);
    }

    /// <summary>An effect at a canvas point, given back to its pool a second later.</summary>
    private void ShowEffect(string tag, Vector2 at)
    {
        if (SpawnOnCanvas(tag, at) is not { } effect) return;
        RunAsync(async token =>
        {
            // The effect is released by time, not by its particles ending, so one that runs longer
            // than EffectSeconds is cut off.
            await Wait.Seconds(EffectSeconds, token);
            ObjectPooler.instance.Release(effect, tag);
        }, tag);
    }

    private GameObject? SpawnOnCanvas(string tag, Vector2 at)
    {
        var obj = ObjectPooler.instance.SpawnFromPool(tag);
        if (obj is null) return null;
        // A gem goes back to the pool while its shrink tween may still run; without this, the old
        // tween could go on scaling the object in its next use.
        Tweens.Kill(obj.Transform);
        obj.Transform.SetParent(gameCanvas!.Transform, worldPositionStays: false);
        // The last sibling is drawn on top of the canvas's other children.
        obj.Transform.SetAsLastSibling();
        // A reused object keeps the scale it was released with, such as 1.9 after a pop.
        obj.Transform.LocalScale = Vector3.One;
        obj.Transform.LocalRotation = Quaternion.Identity;
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            // With both anchors in the middle, the position counts from the parent's centre and
            // does not stretch with its size.
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            rect.AnchoredPosition = at;
        }
        return obj;
    }

    private Vector2 CanvasPointOfWorld(Vector3 world)
    {
        var camera = World.Rendering.MainCamera;
        // Without a camera the result is the canvas point (0, 0), which the centred anchors put in
        // the middle of the canvas.
        return camera is null ? Vector2.Zero : CanvasPointOfScreen(camera.WorldToScreenPoint(world));
    }

    private Vector2 CanvasPointOfScreen(Vector2 screen) => gameCanvas!.ScreenToCanvasPoint(screen);
}
