using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game.UI.MissionTargetUI;

/// <summary>
/// The view of one gem, in one of three roles: a panel entry (picture and remaining amount), a gem lying on the
/// board, or a gem flying over the screen. A template carries the parts of its role; the others stay empty.
/// </summary>
public sealed class CollectTargetItem : Component
{
    public const string AmountFormat = "{0}";

    /// <summary>The board picture and its mark.</summary>
    public SpriteRenderer? iconFor3D;
    public SpriteRenderer? markFor3D;

    /// <summary>The panel and flight picture and its mark.</summary>
    public Image? iconForUI;
    public Image? markForUI;

    public Label? txtTargetAmount;

    private CollectItemTargetData _collectItemTargetData;

    public CollectItemTargetData CollectItemTargetData => _collectItemTargetData;

    public CollectItemType CollectItemType => _collectItemTargetData.CollectItemType;

    /// <summary>As a panel entry: hidden when nothing remains, else the kind's picture and the amount.</summary>
    public void InitForUI(CollectItemTargetData data, int remaining)
    {
        _collectItemTargetData = data;
        GameObject.SetActive(remaining > 0);
        ShowUIIcon(data.CollectItemType, string.Format(AmountFormat, remaining));
    }

    /// <summary>As a gem on the board: the kind's board picture.</summary>
    public void InitFor3D(CollectItemTargetData data)
    {
        _collectItemTargetData = data;
        var look = GemLooks.Load(data.CollectItemType);
        if (iconFor3D is not null)
        {
            iconFor3D.Sprite = look.gemWorldIcon;
            iconFor3D.Color = look.gemColor;
        }
        if (markFor3D is null) return;
        markFor3D.GameObject.SetActive(look.markWorldIcon is not null);
        markFor3D.Sprite = look.markWorldIcon;
        markFor3D.Color = look.markColor;
    }

    /// <summary>The kind's panel picture with a text beside it (empty for a gem in flight).</summary>
    public void ShowUIIcon(CollectItemType type, string text)
    {
        var look = GemLooks.Load(type);
        if (iconForUI is not null)
        {
            iconForUI.Sprite = look.gemUIIcon;
            iconForUI.Color = look.gemColor;
        }
        if (markForUI is not null)
        {
            markForUI.GameObject.SetActive(look.markUIIcon is not null);
            markForUI.Sprite = look.markUIIcon;
            markForUI.Color = look.markColor;
        }
        if (txtTargetAmount is not null) txtTargetAmount.Text = text;
    }

    /// <summary>For a gem in flight, which kind it shows.</summary>
    public void SetKind(CollectItemTargetData data) => _collectItemTargetData = data;

    public void SetAmount(int amount)
    {
        if (txtTargetAmount is not null) txtTargetAmount.Text = string.Format(AmountFormat, amount);
    }
}
