using Quadrille.Engine.Core;
using Quadrille.Game.Content;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.ShapeEditor;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The colour of sticks and pins: a palette entry by level, unless the player forced one with the colour wheel;
/// white in the alternative theme. Lives across scene loads.
/// </summary>
public sealed class ThemeColorController : MonoSingleton<ThemeColorController>
{
    // The shipped palette and sprite sets, as the scene object carries them; a builder may replace them.
    public ColorsSO colorsSo = ThemeContent.Palette();
    public Color defaultColor = ThemeContent.PinDefault;
    public Dictionary<Theme, SpriteContainer> sprites = ThemeContent.SpriteSets();
    public Theme currentTheme = Theme.Normal;

    private Color? _forceSettedColor;

    public Color CurrentColor
    {
        get
        {
            if (currentTheme == Theme.Chrismas) return Color.White;
            if (_forceSettedColor is { } forced) return forced;
            var palette = colorsSo.Colors;
            if (palette.Count == 0) return Color.White;
            var index = SaveData.Instance.Level % palette.Count;
            if (index < 0) index += palette.Count;
            return palette[index].color;
        }
    }

    public Color DefaultColor => CurrentSprites?.defaultColor ?? defaultColor;

    /// <summary>The current theme's sprite set, or none when the scene carries none for it.</summary>
    public SpriteContainer? CurrentSprites => sprites.GetValueOrDefault(currentTheme);

    public void ForceSetCurrentColor(Color color) => _forceSettedColor = color;

    protected override void Awake()
    {
        Register();
        if (IsDestroyed) return;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
    }
}
