using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>The box shown in a closed cell: it pops in with a sweeping shine and shrinks away when it breaks.</summary>
public sealed class InBox : Component
{
    public const string PoolTag = "InBox";

    /// <summary>The shine material's sweep position, 0 to 1.</summary>
    public const string ShineLocation = "_ShineLocation";

    public const float ShineDuration = 0.5f;
    public const float OpenScaleDuration = 0.25f;
    public const float CloseDuration = 0.25f;
    public const float FadeDuration = 1f;
    public static readonly Vector3 OpenScale = new(1.2f);

    public SpriteRenderer? spriteRenderer;
    public Material? shineMat;
    public Material? normalMat;

    private bool _spriteSet;

    protected override void Awake()
    {
        // Each box sweeps its own shine; a material shared by the pooled copies would sweep them all at once.
        if (shineMat is not null) shineMat = new Material(shineMat);
    }

    protected override void OnEnable()
    {
        if (_spriteSet) return;
        _spriteSet = true;
        SetSprite();
    }

    public void Open(Color color)
    {
        if (spriteRenderer is null) return;
        spriteRenderer.Material = shineMat;
        spriteRenderer.Color = color with { A = 1f };
        shineMat?.SetFloat(ShineLocation, 0f);
        Transform.LocalScale = Vector3.Zero;
        // TODO(rules): shine sweep and pop-in once tweens are in main.
        shineMat?.SetFloat(ShineLocation, 1f);
        spriteRenderer.Material = normalMat;
        Transform.LocalScale = OpenScale;
    }

    public void Close()
    {
        // TODO(rules): shrink over CloseDuration once tweens are in main.
        Transform.LocalScale = Vector3.Zero;
        ObjectPooler.instance.Release(GameObject, PoolTag);
    }

    public void FadeOut()
    {
        if (spriteRenderer is null) return;
        spriteRenderer.Color = spriteRenderer.Color with { A = 0f };
    }

    public void SetColor(Color c)
    {
        if (spriteRenderer is not null) spriteRenderer.Color = c;
    }

    public void SetSprite()
    {
        if (spriteRenderer is null) return;
        var theme = ThemeColorController.instance;
        if (theme.CurrentSprites?.boxSprite is { } sprite) spriteRenderer.Sprite = sprite;
        spriteRenderer.Color = theme.currentTheme == Theme.Normal ? theme.CurrentColor : Color.White;
    }
}
