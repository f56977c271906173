using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;

namespace Quadrille.Game.Utility;

/// <summary>
/// A floating "+N" over the board: its text sits on a canvas of its own, rises and fades, and then the object
/// switches itself off. It stays handed out by its pool, which rotates through its copies.
/// </summary>
public sealed class NumberEffect : Component
{
    /// <summary>How far the number rises, in canvas units (pixels of the 1080×1920 reference).</summary>
    public const float YAmount = 150f;

    public const float MoveSeconds = 0.7f;
    public const float FadeSeconds = 0.3f;
    public const float FadeDelay = 0.5f;
    public const string TextFormat = "+{0}";

    /// <summary>The number's text, a child of the effect's canvas anchored at its centre.</summary>
    public Label? text;

    private RoutineHandle? _play;

    /// <summary>The number last asked for.</summary>
    public int Number { get; private set; }

    /// <summary>The world position the number floats up from.</summary>
    public Vector3 WorldPosition { get; private set; }

    /// <summary>Shows "+number" at the screen point of a world position, after a delay.</summary>
    public void Play(int number, Vector3 position, float delay)
    {
        if (text is null) return;
        // A full pool hands out its oldest copy as it is, possibly switched off by its last fade.
        GameObject.SetActive(true);
        Number = number;
        WorldPosition = position;
        Tweens.Kill(this);
        _play?.Stop();
        text.GameObject.SetActive(false);
        _play = StartCoroutine(async token =>
        {
            await Wait.Seconds(delay, token);
            Show(number, position);
        }, nameof(NumberEffect));
    }

    private void Show(int number, Vector3 position)
    {
        var label = text!;
        var rect = label.RectTransform;
        var start = CanvasPointOf(position);
        rect.AnchoredPosition = start;
        label.Text = string.Format(TextFormat, number);
        label.Color = label.Color.WithAlpha(1f);
        Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, start + new Vector2(0f, YAmount), MoveSeconds)
            .SetTarget(this);
        label.TweenFade(0f, FadeSeconds).SetDelay(FadeDelay).SetTarget(this).OnComplete(() => GameObject.SetActive(false));
        label.GameObject.SetActive(true);
    }

    private Vector2 CanvasPointOf(Vector3 world)
    {
        var camera = World.Rendering.MainCamera;
        var canvas = text!.Canvas ?? GetComponent<Canvas>();
        if (camera is null || canvas is null) return Vector2.Zero;
        return canvas.ScreenToCanvasPoint(camera.WorldToScreenPoint(world));
    }
}
