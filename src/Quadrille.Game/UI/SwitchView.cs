using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>The parts of one on/off switch: its track, the knob that slides along it and the word on the free side.</summary>
public sealed class SwitchView : Component
{
    public Image? track;
    public Transform? knob;
    public Label? onLabel;
    public Label? offLabel;
    public Color onColor = Color.White;
    public Color offColor = Color.Gray;

    /// <summary>Everything but the knob, which the settings panel slides itself.</summary>
    public void Show(bool on, Sprite? sprite)
    {
        if (track is not null)
        {
            if (sprite is not null) track.Sprite = sprite;
            track.Color = on ? onColor : offColor;
        }
        onLabel?.GameObject.SetActive(on);
        offLabel?.GameObject.SetActive(!on);
    }
}
