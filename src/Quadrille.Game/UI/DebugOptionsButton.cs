using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// The developer options of the in-game debug console: the gameplay variant, a level up, coins and the theme. The
/// only way to a variant other than the default; nothing sets the default back, the override lasts until the program ends.
/// The options act on services that outlive the scene, so a later scene's copy replaces them in place.
/// </summary>
public sealed class DebugOptionsButton : Component, IInjectable
{
    public const string VHwithN = "VHwithN";
    public const string VHonly = "VHonly";
    public const string LevelUp = "Level+";
    public const string HundredCoins = "100 Coin";
    public const string NormalTheme = "Normal";
    public const string ChrismasTheme = "Chrismas";

    public const string ABGroup = "AB";
    public const string LevelGroup = "Level";
    public const string GameplayGroup = "Gameplay";
    public const string ThemeGroup = "Theme";

    public const int CoinAmount = 100;

    private SceneController? _sceneController;
    private MoneyManager? _moneyManager;

    public void Inject(IServiceProvider services)
    {
        _sceneController = services.GetRequiredService<SceneController>();
        _moneyManager = services.GetRequiredService<MoneyManager>();
    }

    protected override void Start()
    {
        var console = World.Platform.DebugConsole;
        console.AddOption(VHwithN, ABGroup, () => OverrideAB(VHwithN));
        console.AddOption(VHonly, ABGroup, () => OverrideAB(VHonly));
        console.AddOption(LevelUp, LevelGroup, () =>
        {
            SaveData.Instance.Level += 1;
            SaveController.RequestSave();
        });
        console.AddOption(HundredCoins, GameplayGroup, () => _moneyManager?.IncreaseMoney(CoinAmount));
        console.AddOption(NormalTheme, ThemeGroup, () => ThemeColorController.instance.currentTheme = Theme.Normal);
        console.AddOption(ChrismasTheme, ThemeGroup, () => ThemeColorController.instance.currentTheme = Theme.Chrismas);
    }

    private void OverrideAB(string value)
    {
        if (_sceneController is null) return;
        _sceneController.OverrideAB = true;
        _sceneController.ABOverride = value;
        Log.Info(value);
    }
}
