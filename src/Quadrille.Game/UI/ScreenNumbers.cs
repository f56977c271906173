using System.Globalization;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>What the screens and score displays do alike: numbers in labels, counting up, a punch, a group fading in.</summary>
public static class ScreenNumbers
{
    /// <summary>A whole number in a label, written the same whatever the machine's culture.</summary>
    public static void ShowNumber(this Label? label, int value)
    {
        if (label is not null) label.Text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Counts a score label from the score shown last up to the new one; a first score shows at once.</summary>
    public static Tween CountScore(this Label? text, int lastScore, int score, float seconds)
    {
        var from = lastScore == 0 ? score : lastScore;
        return Tweens.Count(from, score, seconds, value => text.ShowNumber(value));
    }

    /// <summary>The label swells and settles back, unless the owner's last punch is still on.</summary>
    public static void Punch(this Label? text, object owner, float scale, float seconds)
    {
        if (text is null || Tweens.IsTweening(owner)) return;
        var rest = text.Transform.LocalScale;
        Tweens.Sequence().SetTarget(owner)
            .Append(text.Transform.TweenScale(rest * scale, seconds))
            .Append(text.Transform.TweenScale(rest, seconds).SetEase(Ease.OutBack));
    }

    /// <summary>The group is shown and fades in from nothing, after <paramref name="delay"/>.</summary>
    public static void FadeIn(this CanvasGroup? group, float seconds, float delay = 0f)
    {
        if (group is null) return;
        group.GameObject.SetActive(true);
        group.TweenAlpha(1f, seconds).From(0f).SetDelay(delay);
    }
}
