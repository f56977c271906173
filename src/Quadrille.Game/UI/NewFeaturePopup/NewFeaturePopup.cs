/*
 * Opens when NewFeatureController fires ShowNewFeaturePopupForShape, a frame after its Start on an
 * unlocking level. The close button hides it again and fires CloseNewFeaturePopupForShape, so
 * listeners hear of a close only after a real showing.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;

namespace Quadrille.Game.UI;

/// <summary>The popup a level that unlocks a shape opens on: the shape in the theme's colour, until it is closed.</summary>
public sealed class NewFeaturePopup : Component, IInjectable
{
    public const string Title = "New Shape\n<color=#FFF113><size=70>Unlocked</size></color>";

    public Image? backgroundImage;
    public GameObject? popupObject;
    public Image? featureIcon;
    public Label? txtTitle;
    public Button? closeButton;
    public NewShapeFeaturesHolderSo? newShapeFeaturesHolderSo;

    private SignalBus? _signalBus;

    /// <summary>
    /// False also when popupObject is not set, and then OnClosePopup does nothing.
    /// </summary>
    public bool IsShown => popupObject is { ActiveSelf: true };

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        Listen<ShowNewFeaturePopupForShape>(_signalBus, Show);
        closeButton?.OnClick.AddListener(OnClosePopup);
    }

    /// <summary>
    /// Hides through Close, not OnClosePopup, so no close signal goes out at startup.
    /// </summary>
    protected override void Awake() => Close();

    private void Show(ShowNewFeaturePopupForShape signal)
    {
        // The first exact name match wins; with none, the popup still opens, its icon's sprite
        // null.
        var feature = newShapeFeaturesHolderSo?.newShapeFeatures.FirstOrDefault(f => f.newFeatureName == signal.UnlockedShapeName);
        if (txtTitle is not null) txtTitle.Text = Title;
        if (featureIcon is not null)
        {
            featureIcon.Sprite = feature?.icon;
            featureIcon.Color = ThemeColorController.instance.CurrentColor;
        }
        if (backgroundImage is not null) backgroundImage.Enabled = true;
        popupObject?.SetActive(true);
    }

    public void OnClosePopup()
    {
        // A second press finds the popup hidden and fires no second signal.
        if (!IsShown) return;
        // Hidden before the signal, so a listener already reads IsShown as false.
        Close();
        _signalBus?.Fire(new CloseNewFeaturePopupForShape());
    }

    private void Close()
    {
        if (backgroundImage is not null) backgroundImage.Enabled = false;
        popupObject?.SetActive(false);
    }
}
