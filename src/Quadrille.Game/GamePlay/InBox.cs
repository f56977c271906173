using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;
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

    /// <summary>Pops the box in from nothing while a shine sweeps across it once.</summary>
    public void Open(Color color)
    {
        // A pool in rotation may hand out a box that is still closing.
        Tweens.Kill(this);
        Transform.LocalScale = Vector3.Zero;
        Transform.TweenScale(OpenScale, OpenScaleDuration).SetTarget(this);
        if (spriteRenderer is null) return;
        var renderer = spriteRenderer;
        renderer.Color = color with { A = 1f };
        if (shineMat is null)
        {
            renderer.Material = normalMat;
            return;
        }
        renderer.Material = shineMat;
        shineMat.SetFloat(ShineLocation, 0f);
        shineMat.TweenFloat(ShineLocation, 1f, ShineDuration).SetEase(Ease.OutSine).SetTarget(this)
            .OnComplete(() => renderer.Material = normalMat);
    }

    /// <summary>Shrinks the box away and gives it back to the pool.</summary>
    public void Close()
    {
        Tweens.Kill(this);
        Transform.TweenScale(Vector3.Zero, CloseDuration).SetTarget(this)
            .OnComplete(() => ObjectPooler.instance.Release(GameObject, PoolTag));
    }

    public void FadeOut() => spriteRenderer?.TweenFade(0f, FadeDuration);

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
