using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// The coin counter: the saved coins, counted up after a gain while coins fly in from where they were won, with a
/// shake of the coin icon. The D key adds coins while testing.
/// </summary>
public sealed class MoneyUI : Component, IInjectable
{
    public const float AnimationSeconds = 0.7f;
    public const float AnimationDelay = 0.75f;

    /// <summary>Coins per second flown for a gain: four per coin won and ten more, at most 75.</summary>
    public const int ParticlesPerCoin = 4;
    public const int ParticleBase = 10;
    public const int MaxParticleRate = 75;

    public const float ShakeStrength = 1f;
    public const int ShakeVibrato = 20;
    public const float ShakeRandomness = 90f;

    public const Key AddCoinsKey = Key.D;
    public const int AddCoinsAmount = 50;

    public Label? moneyText;
    public Transform? moneyIcon;
    public CoinParticleEmitter? coinParticle;

    private MoneyManager? _moneyManager;
    private int _shown;
    private Vector3 _iconRest = Vector3.One;

    /// <summary>The number the counter shows now.</summary>
    public int Shown => _shown;

    public void Inject(IServiceProvider services) => _moneyManager = services.GetRequiredService<MoneyManager>();

    protected override void Awake()
    {
        if (moneyIcon is not null) _iconRest = moneyIcon.LocalScale;
        if (coinParticle is not null) coinParticle.onParticleReached = OnPlayParticleReachedSound;
    }

    protected override void OnEnable()
    {
        Show(SaveData.Instance.Money);
        if (_moneyManager is not null) _moneyManager.MoneyChanged += MoneyChanged;
    }

    protected override void OnDisable()
    {
        if (_moneyManager is not null) _moneyManager.MoneyChanged -= MoneyChanged;
    }

    public void MoneyChanged(Vector2 position, bool playParticle) => PlayMoneyAnimation(position, playParticle, AnimationSeconds, AnimationDelay);

    /// <summary><paramref name="position"/> is in screen pixels, y down, as the coin service gives it.</summary>
    public void PlayMoneyAnimation(Vector2 position, bool playParticle, float time, float delay)
    {
        var money = SaveData.Instance.Money;
        if (moneyText is not null) Tweens.Kill(moneyText);
        if (!playParticle)
        {
            Show(money);
            ShakeIcon(time, 0f);
            return;
        }

        var start = _shown;
        var rate = ParticleRate(money - start);
        coinParticle?.Play(World.Canvases.ScreenToUIWorld(position), rate);
        var counter = Tweens.Count(start, money, time, Show).SetEase(Ease.Linear).SetDelay(delay);
        if (moneyText is not null) counter.SetTarget(moneyText);
        ShakeIcon(time, delay);
        AudioManager.instance.PlayAudio(AudioName.CoinCollectStart);
    }

    /// <summary>How many coins a second fly for a gain.</summary>
    public static float ParticleRate(int gain) => Math.Min(gain * ParticlesPerCoin + ParticleBase, MaxParticleRate);

    /// <summary>A coin reached the counter.</summary>
    public void OnPlayParticleReachedSound() => AudioManager.instance.PlayAudio(AudioName.CoinCollectReached);

    protected override void Update()
    {
        if (World.Input.WasKeyPressedThisFrame(AddCoinsKey)) _moneyManager?.IncreaseMoney(AddCoinsAmount);
    }

    private void Show(int value)
    {
        _shown = value;
        moneyText.ShowNumber(value);
    }

    private void ShakeIcon(float time, float delay)
    {
        if (moneyIcon is null) return;
        Tweens.Kill(moneyIcon);
        moneyIcon.LocalScale = _iconRest;
        moneyIcon.ShakeScale(time, ShakeStrength, ShakeVibrato, ShakeRandomness).SetDelay(delay);
    }
}
