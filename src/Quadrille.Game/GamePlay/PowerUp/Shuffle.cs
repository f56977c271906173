using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// Shuffle: throws away the offered shapes and has new ones dealt. The booster plays its swirl and asks for the
/// re-deal; the supply does the rest. The very first use asks for a confirm first.
/// </summary>
public sealed class Shuffle : PowerUp
{
    public const string ShuffleParticlePoolTag = "ShuffleParticle";
    public const float ParticleDepth = -5f;
    public const float ParticleStartScale = 0.2f;
    public const float ParticleEndScale = 0.5f;
    public const float ParticleFlightSeconds = 1f;

    /// <summary>The re-deal is asked for this long after the shuffle starts, and the booster is back this much later.</summary>
    public const int ShuffleSignalMilliseconds = 1500;
    public const int EndingMilliseconds = 2000;

    /// <summary>The confirm button of the first use.</summary>
    public Button? shuffleButton;

    /// <summary>From the start of the swirl until the booster is back (3.5 s).</summary>
    public bool IsAnimating { get; private set; }

    protected override void Start()
    {
        base.Start();
        shuffleButton?.OnClick.AddListener(ShuffleButton);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        shuffleButton?.OnClick.RemoveListener(ShuffleButton);
    }

    public override void UsePowerUp()
    {
        if (SaveData.Instance.firstTimeShuffle)
        {
            SaveData.Instance.firstTimeShuffle = false;
            base.UsePowerUp();
            return;
        }
        Anm(charge: true);
    }

    /// <summary>The confirm of the first use: the swirl starts, and the use is charged and reported at once.</summary>
    public void ShuffleButton()
    {
        Anm(charge: false);
        PowerUpUsed();
    }

    /// <summary>The swirl from the button to the middle of the screen, the re-deal at 1.5 s and the ending at 3.5 s.</summary>
    public void Anm(bool charge) => RunAsync(async token =>
    {
        IsAnimating = true;
        if (icon is not null) icon.Enabled = false;
        itemCountObj?.SetActive(false);
        ClickAction?.Disable();

        var pooler = ObjectPooler.instance;
        var from = IconWorldPoint();
        var particle = pooler.Spawn(ShuffleParticlePoolTag, from, Quaternion.Identity);
        if (particle is not null)
        {
            particle.Transform.LocalScale = new Vector3(ParticleStartScale);
            foreach (var effect in particle.GetComponentsInChildren<Engine.Rendering.ParticleSystem>(includeInactive: true)) effect.Play();
            var screenCentre = new Vector2(World.Screen.Width / 2f, World.Screen.Height / 2f);
            var centre = WorldOf(screenCentre) with { Z = ParticleDepth };
            particle.Transform.TweenMove(centre, ParticleFlightSeconds);
            particle.Transform.TweenScale(ParticleEndScale, ParticleFlightSeconds);
        }
        Taptic.Play(HapticFeedback.LightImpact);

        await Wait.Milliseconds(ShuffleSignalMilliseconds, token);
        SignalBus.Fire(new ShuffleSignal());
        await Wait.Milliseconds(EndingMilliseconds, token);
        if (charge) PowerUpUsed();
        if (icon is not null) icon.Enabled = true;
        itemCountObj?.SetActive(true);
        ClickAction?.Enable();
        if (particle is not null) pooler.Release(particle, ShuffleParticlePoolTag);
        IsAnimating = false;
    }, "Shuffle.Anm");

    private Vector3 IconWorldPoint()
    {
        var uiPoint = (icon?.Transform ?? Transform).Position;
        return WorldOf(World.Canvases.UIWorldToScreen(uiPoint)) with { Z = ParticleDepth };
    }
}
