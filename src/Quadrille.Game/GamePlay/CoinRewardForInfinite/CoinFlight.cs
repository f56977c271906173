using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay.CoinRewardForInfinite;

/// <summary>
/// The coins of the header: the amount, and coins that fly into it from wherever they were earned, one picture per
/// coin, counted in as they land. It answers the coin service as the coin counter does, and gives way to it once the
/// game's screens carry one: the pickups only pay through the coin service, so nothing else needs to change.
/// </summary>
public sealed class CoinFlight : Component, IInjectable
{
    public const string FlyingCoinPoolTag = "CoinRewardFlyingCoin";

    /// <summary>More coins than this fly as this many.</summary>
    public const int MaxFlyingCoins = 12;

    /// <summary>How far, in canvas units, the coins spread out where they were earned before they fly.</summary>
    public const float ScatterRadius = 70f;

    public const float PopSeconds = 0.2f;
    public const float FlightDelay = 0.25f;
    public const float FlightStagger = 0.06f;
    public const float FlightSeconds = 0.55f;
    public const float LandPunch = 0.25f;
    public const float LandPunchSeconds = 0.2f;

    /// <summary>The canvas the coins fly over.</summary>
    public Canvas? gameCanvas;

    /// <summary>Where the coins land: the coin picture of the header.</summary>
    public RectTransform? target;

    public Label? amountText;

    private MoneyManager? _moneyManager;
    private int _shown;

    public void Inject(IServiceProvider services) => _moneyManager = services.GetService<MoneyManager>();

    /// <summary>The amount the header shows now; it trails the saved amount while coins are in flight.</summary>
    public int Shown => _shown;

    /// <summary>Coins on their way.</summary>
    public int InFlight => ObjectPooler.instance.poolDictionary.TryGetValue(FlyingCoinPoolTag, out var pool) ? pool.CountActive : 0;

    protected override void OnEnable()
    {
        Show(SaveData.Instance.Money);
        if (_moneyManager is not null) _moneyManager.MoneyChanged += MoneyChanged;
    }

    protected override void OnDisable()
    {
        if (_moneyManager is not null) _moneyManager.MoneyChanged -= MoneyChanged;
    }

    private void MoneyChanged(Vector2 screenPosition, bool playParticle)
    {
        var money = SaveData.Instance.Money;
        if (!playParticle || gameCanvas is null || target is null)
        {
            Show(money);
            return;
        }
        Fly(screenPosition, _shown, money);
    }

    private void Fly(Vector2 screenFrom, int from, int to)
    {
        var count = Math.Clamp(to - from, 1, MaxFlyingCoins);
        var start = gameCanvas!.ScreenToCanvasPoint(screenFrom);
        var landing = gameCanvas.ScreenToCanvasPoint(target!.GetScreenRect().Center);
        AudioManager.instance.PlayAudio(AudioName.CoinCollectStart);
        for (var i = 0; i < count; i++)
        {
            if (SpawnOnCanvas(start) is not { } coin) break;
            var rect = coin.GetComponent<RectTransform>()!;
            var scatter = start + World.Random.InsideUnitCircle() * ScatterRadius;
            var landed = from + (int)MathF.Round((to - from) * (i + 1) / (float)count);
            coin.Transform.LocalScale = Vector3.Zero;
            coin.Transform.TweenScale(1f, PopSeconds).SetEase(Ease.OutBack).SetLink(coin);
            Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, scatter, PopSeconds)
                .SetEase(Ease.OutCubic).SetTarget(coin).SetLink(coin);
            Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, landing, FlightSeconds)
                .SetDelay(FlightDelay + i * FlightStagger).SetEase(Ease.InBack).SetTarget(coin).SetLink(coin)
                .OnComplete(() => Land(coin, landed));
        }
    }

    private void Land(GameObject coin, int landed)
    {
        ObjectPooler.instance.Release(coin, FlyingCoinPoolTag);
        AudioManager.instance.PlayAudio(AudioName.CoinCollectReached);
        // Coins of two gains may land in turns; the amount shown never counts back.
        Show(Math.Max(_shown, landed));
        if (target is null) return;
        Tweens.Kill(target.Transform);
        target.Transform.LocalScale = Vector3.One;
        target.Transform.PunchScale(new Vector3(LandPunch), LandPunchSeconds);
    }

    private void Show(int amount)
    {
        _shown = amount;
        if (amountText is not null) amountText.Text = amount.ToString("N0", CultureInfo.InvariantCulture);
    }

    private GameObject? SpawnOnCanvas(Vector2 at)
    {
        var obj = ObjectPooler.instance.SpawnFromPool(FlyingCoinPoolTag);
        if (obj is null) return null;
        // A full pool hands out a coin still in flight: its old flight ends here.
        Tweens.Kill(obj);
        Tweens.Kill(obj.Transform);
        obj.Transform.SetParent(gameCanvas!.Transform, worldPositionStays: false);
        obj.Transform.SetAsLastSibling();
        obj.Transform.LocalRotation = Quaternion.Identity;
        if (obj.GetComponent<RectTransform>() is { } rect)
        {
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
            rect.AnchoredPosition = at;
        }
        return obj;
    }
}
