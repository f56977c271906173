using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Counts closed boxes across consecutive placements. From the second box in a row it shows the count, raises the
/// box sound's pitch and fires <see cref="ComboScore"/>, which multiplies the next box scores; boxes that close
/// almost at once earn an "excellent". A placement that closes nothing ends the combo.
/// </summary>
public sealed class ComboController : Component, IInjectable
{
    /// <summary>Boxes closing within this window count as closing at once for the "excellent".</summary>
    public const float ExcellentTimer = 0.05f;

    /// <summary>Boxes closing within this window raise the pitch only once.</summary>
    public const float FullCubeTimer = 0.06f;

    public const float ExcellentShowDelay = 0.9f;
    public const float ComboEndDelay = 0.05f;
    public const float LevelStartDelay = 0.05f;
    public const float FillVolume = 0.5f;
    public const float PitchStep = 0.05f;
    public const float MinPitch = 1f;
    public const float MaxPitch = 1.8f;

    public Label? comboTextMesh;
    public GameObject? comboParent;
    public GameObject? excellentParent;

    private SignalBus? _signalBus;
    private IScoreSounds? _sounds;
    private int _comboCounter;
    private int _pitchCounter;
    private int _excellentCounter;
    private int _fullCubeCounter;
    private Movable? _lastMovable;

    public int ComboCounter => _comboCounter;
    public int PitchCounter => _pitchCounter;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sounds = services.GetService<IScoreSounds>();
        Listen<OnFullCube>(_signalBus, OnFullCube);
        Listen<NoneFullCube>(_signalBus, NoneFullCube);
        Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
    }

    /// <summary>The box sound's pitch for a pitch count: 1 + 0.05 per step after the first, held between 1 and 1.8.</summary>
    public static float PitchFor(int pitchCounter) => Math.Clamp(MinPitch + PitchStep * (pitchCounter - 1), MinPitch, MaxPitch);

    private void OnFullCube(OnFullCube signal)
    {
        _lastMovable = signal.Movable;
        StartCoroutine(async token =>
        {
            await Wait.Seconds(FullCubeTimer, token);
            _fullCubeCounter = 0;
        }, "ComboController full-cube window");

        _comboCounter++;
        _pitchCounter++;
        _excellentCounter++;
        _fullCubeCounter++;
        StartCoroutine(ExcellentWindow, "ComboController excellent window");

        if (_comboCounter < 2)
        {
            RestartFill(MinPitch);
            return;
        }

        Restart(comboParent);
        if (comboTextMesh is not null) comboTextMesh.Text = _comboCounter.ToString();
        _signalBus!.Fire(new ComboScore { Node = signal.Node, ComboCount = _comboCounter });
        // Another box within the window: boxes that close together raise the pitch once.
        if (_fullCubeCounter > 1) _pitchCounter--;
        var pitch = PitchFor(_pitchCounter);
        Log.Info(pitch.ToString(System.Globalization.CultureInfo.InvariantCulture));
        RestartFill(pitch);
    }

    private async Task ExcellentWindow(CancellationToken token)
    {
        await Wait.Seconds(ExcellentTimer, token);
        // Only the first window after a burst sees its count; the others see 0 or a later one.
        var taken = _excellentCounter;
        _excellentCounter = 0;
        await Wait.Seconds(ExcellentShowDelay, token);
        if (taken > 1)
        {
            Restart(excellentParent);
            _sounds?.PlayExcellent();
        }
        Log.Info($"Exccelent Counr: {taken}");
    }

    private void NoneFullCube(NoneFullCube signal)
    {
        StartCoroutine(async token =>
        {
            await Wait.Seconds(ComboEndDelay, token);
            // A box of this same shape reported meanwhile keeps the combo going.
            if (ReferenceEquals(_lastMovable, signal.Movable)) return;
            _comboCounter = 0;
            _pitchCounter = 0;
        }, "ComboController none-full-cube");
    }

    private void OnLevelLoad()
    {
        StartCoroutine(async token =>
        {
            await Wait.Seconds(LevelStartDelay, token);
            _comboCounter = 0;
            _pitchCounter = 0;
        }, "ComboController level start");
    }

    private void RestartFill(float pitch)
    {
        Log.Info("Stop");
        _sounds?.StopFill();
        Log.Info("Play");
        _sounds?.PlayFill(FillVolume, pitch);
    }

    // Switching a display off and on again restarts its animation.
    private static void Restart(GameObject? display)
    {
        if (display is null) return;
        display.SetActive(false);
        display.SetActive(true);
    }
}
