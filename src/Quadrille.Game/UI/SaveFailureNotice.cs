using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.Scenes;

namespace Quadrille.Game.UI;

/// <summary>
/// A quiet strip at the foot of the screen saying that progress cannot be saved, and where: shown once when saving
/// starts to fail, gone again after a few seconds. It takes no input, so play goes on under it.
/// </summary>
public sealed class SaveFailureNotice : Component
{
    public const string Text = "Progress cannot be saved";
    public const float ShowSeconds = 6f;
    public const int SortingOrder = 900;
    public const float FontSize = 34f;
    public const float FolderFontSize = 26f;

    public static readonly Vector2 Anchor = new(0.5f, 0.045f);
    public static readonly Vector2 Size = new(1000f, 130f);
    public static readonly Color Back = Color.FromBytes(0x14, 0x17, 0x26).WithAlpha(0.9f);

    public Label? label;

    /// <summary>Puts the notice over the scene now running; it leaves with the scene or when its time is up.</summary>
    public static SaveFailureNotice Show(string folder)
    {
        var canvas = UiFactory.Canvas(nameof(SaveFailureNotice), SortingOrder);
        var strip = UiFactory.Element(canvas.Transform, "Strip", Anchor, Size);
        UiFactory.Image(strip, ThemeContent.PanelSpriteId, Back);
        var notice = canvas.GameObject.AddComponent<SaveFailureNotice>();
        notice.label = UiFactory.Label(UiFactory.Stretched(strip.Transform, "Text", 12f),
            $"{Text}\n<size={FolderFontSize}>{folder}</size>", FontSize, ThemeContent.Orange);
        return notice;
    }

    protected override void Start() => RunAsync(async token =>
    {
        // Unscaled: a paused game still lets the notice go.
        await Wait.SecondsUnscaled(ShowSeconds, token);
        GameObject.Destroy(GameObject);
    }, nameof(SaveFailureNotice));
}
