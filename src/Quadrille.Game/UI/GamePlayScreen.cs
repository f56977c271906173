/*
 * Writes the player's level into the header whenever OnLevelLoad arrives, and turns a press of the
 * settings button into an OpenMenu signal on the same bus.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>The in-game header's own part: the level being played, as the player counts levels, and the settings button.</summary>
public sealed class GamePlayScreen : Component, IInjectable
{
    public const string LevelFormat = "Lvl. {0}";

    public Label? levelText;
    public Button? settingsButton;

    private SignalBus? _signalBus;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
    }

    protected override void Awake() => settingsButton?.OnClick.AddListener(OpenSettings);

    private void OnLevelLoad()
    {
        // The saved level counts from 0, so a stored 0 reads "Lvl. 1".
        if (levelText is not null) levelText.Text = string.Format(CultureInfo.InvariantCulture, LevelFormat, SaveData.Instance.Level + 1);
    }

    /// <summary>
    /// Without an injected bus the press does nothing.
    /// </summary>
    public void OpenSettings() => _signalBus?.Fire(new OpenMenu());
}
