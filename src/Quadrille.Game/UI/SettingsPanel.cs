/*
 * Runs the in-game settings menu: an OpenMenu signal shows the panel, and Awake wires the buttons
 * to their handlers. The switches keep no state of their own; a toggle changes a flag in the
 * shared SaveData or on World, then SetSettingsButtons redraws all four from those flags. Sound,
 * music and haptics go through Flip, which also saves, while the background pause stores its own
 * preference. Inject has to run before Home and Replay can reach the scene controller and the
 * signal bus.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// The settings panel of a game: the sound, music and haptics switches, home, replay and close, and the desktop's
/// switch of the pause while the window is in the background. A flipped switch is written at once (the first three to
/// the save file, the pause to the desktop's preferences), so quitting right after keeps it.
/// </summary>
public sealed class SettingsPanel : Component, IInjectable
{
    public const float KnobSeconds = 0.1f;

    /// <summary>Local x of a switch's knob when on and when off.</summary>
    public float onX;
    public float offX;
    public Sprite? offSprite;
    public Sprite? onSprite;
    public GameObject? panel;
    public Button? homeButton;
    public Button? replay;
    public Button? sound;
    public Button? music;
    public Button? taptic;
    public Button? backgroundPause;
    public Button? close;

    private SignalBus? _signalBus;
    private SceneController? _sceneController;

    /// <summary>
    /// Also false when no panel is assigned.
    /// </summary>
    public bool IsOpen => panel is { ActiveSelf: true };

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sceneController = services.GetRequiredService<SceneController>();
        Listen<OpenMenu>(_signalBus, OpenMenu);
    }

    protected override void Awake()
    {
        panel?.SetActive(false);
        close?.OnClick.AddListener(Close);
        homeButton?.OnClick.AddListener(Home);
        replay?.OnClick.AddListener(Replay);
        sound?.OnClick.AddListener(ToggleSound);
        music?.OnClick.AddListener(ToggleMusic);
        taptic?.OnClick.AddListener(ToggleTaptic);
        backgroundPause?.OnClick.AddListener(ToggleBackgroundPause);
    }

    public void OpenMenu()
    {
        AudioManager.instance.PlayAudio(AudioName.Button2);
        panel?.SetActive(true);
        // Drawn afresh at each opening, so a flag changed while the panel was closed shows
        // correctly.
        SetSettingsButtons();
    }

    public void Close()
    {
        AudioManager.instance.PlayAudio(AudioName.Button2);
        panel?.SetActive(false);
    }

    public void Home()
    {
        AudioManager.instance.StopAudio(AudioName.Button);
        AudioManager.instance.PlayAudio(AudioName.HomeReplay);
        _sceneController?.LoadMainMenu(false);
    }

    /// <summary>
    /// Hides the panel itself, whereas Home leaves it up and only asks for the main menu.
    /// </summary>
    public void Replay()
    {
        AudioManager.instance.StopAudio(AudioName.Button);
        AudioManager.instance.PlayAudio(AudioName.HomeReplay);
        _signalBus?.Fire(new Restart());
        panel?.SetActive(false);
    }

    public void ToggleSound()
    {
        // The flag stores muted, not on: with sound playing it goes from false to true, the switch
        // turns off and the analytics event receives true.
        var save = Flip(sound, s => s.IsSoundMuted = !s.IsSoundMuted);
        AudioManager.instance.Init();
        AnalyticsManager.instance.FireSoundChangeEvent(save.IsSoundMuted);
    }

    public void ToggleMusic()
    {
        var save = Flip(music, s => s.IsMusicMuted = !s.IsMusicMuted);
        AudioManager.instance.Init();
        AnalyticsManager.instance.FireMusicChangeEvent(save.IsMusicMuted);
    }

    public void ToggleTaptic() => Flip(taptic, s => s.Taptic = !s.Taptic);

    public void ToggleBackgroundPause()
    {
        if (backgroundPause is not null) Tweens.Kill(backgroundPause);
        var on = !World.PausesInBackground;
        // Set before the redraw below, which reads this value back to place the switch.
        World.PausesInBackground = on;
        World.Platform.Preferences.PauseInBackground = on;
        SetSettingsButtons();
    }

    /// <summary>
    /// Works without a button too: the flag still flips and is saved. Returns the save so the
    /// caller can report the new value.
    /// </summary>
    private SaveData Flip(Button? button, Action<SaveData> flip)
    {
        // SetSwitch tags the knob's slide with its button, so this ends a slide still running
        // before the redraw starts one the other way.
        if (button is not null) Tweens.Kill(button);
        var save = SaveData.Instance;
        flip(save);
        SetSettingsButtons();
        SaveController.instance.Save(Vector2.Zero, false);
        return save;
    }

    /// <summary>Each switch shows its flag: the on or off sprite, with its knob sliding to its end.</summary>
    public void SetSettingsButtons()
    {
        var save = SaveData.Instance;
        SetSwitch(music, !save.IsMusicMuted);
        SetSwitch(sound, !save.IsSoundMuted);
        SetSwitch(taptic, save.Taptic);
        SetSwitch(backgroundPause, World.PausesInBackground);
    }

    /// <summary>
    /// A button with a SwitchView gets its track, words and knob updated; one without only swaps
    /// its image, and keeps the old one if the sprite is missing.
    /// </summary>
    private void SetSwitch(Button? button, bool on)
    {
        if (button is null) return;
        var sprite = on ? onSprite : offSprite;
        if (button.GetComponent<SwitchView>() is { } view)
        {
            view.Show(on, sprite);
            view.knob?.TweenLocalMoveX(on ? onX : offX, KnobSeconds).SetTarget(button);
        }
        else if (button.TargetGraphic is Image image && sprite is not null) image.Sprite = sprite;
    }
}
