using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.UI.MissionTargetUI;

/// <summary>
/// The look of one gem kind: the cut it is drawn with and its colour, plus a mark over the cut that tells apart
/// kinds of the same cut. Loaded from "ScriptableObjects/MissionTargetsSo/" + the kind's name.
/// </summary>
public sealed class MissionTargetSo
{
    public CollectItemType collectItemType;

    /// <summary>The picture on the board (world units).</summary>
    public Sprite gemWorldIcon = new(GemLooks.RoundCutSpriteId);

    /// <summary>The picture in the panel and in flight (canvas units).</summary>
    public Sprite gemUIIcon = new(GemLooks.RoundCutSpriteId);

    /// <summary>The tint of both pictures.</summary>
    public Color gemColor = Color.White;

    /// <summary>Drawn over the cut at its centre; none for the first five kinds.</summary>
    public Sprite? markWorldIcon;

    public Sprite? markUIIcon;
    public Color markColor = Color.White;

    /// <summary>A name a player would give it, for logs and the debug panel.</summary>
    public string displayName = "";
}
