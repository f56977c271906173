/*
 * Rewrites the header caption on each OnLevelLoad, taking the number from the save and the mode
 * from the scene controller.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>The number of the mission level being played, as the player counts levels (from 1), in the header.</summary>
public sealed class LevelCaption : Component, IInjectable
{
    public const string Format = "LEVEL {0}";

    public Label? label;

    private SceneController? _sceneController;

    public void Inject(IServiceProvider services)
    {
        Listen<OnLevelLoad>(services.GetRequiredService<SignalBus>(), OnLevelLoad);
        _sceneController = services.GetRequiredService<SceneController>();
    }

    private void OnLevelLoad()
    {
        if (label is null) return;
        var endless = _sceneController?.LevelMode == LevelMode.Infinite;
        // Set both ways on every load, so a caption hidden by an endless run comes back with the
        // next mission level. With no controller the mode counts as not endless and the caption
        // shows.
        label.GameObject.SetActive(!endless);
        // The saved level is zero-based: 4 reads "LEVEL 5".
        label.Text = string.Format(CultureInfo.InvariantCulture, Format, SaveData.Instance.Level + 1);
    }
}
