using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// The endless score display: the score counting up to each new total and the best endless score, which it raises
/// and saves on the change that beats it. Every change is saved, so a closed game comes back with its score.
/// </summary>
public sealed class InfiniteScoreUIController : Component, IInjectable
{
    public const float CountSeconds = 0.8f;
    public const float PunchScale = 1.1f;
    public const float PunchSeconds = 0.2f;

    public Label? scoreText;
    public Label? bestScoreText;

    private Tween? _scoreIncreaseTextTween;
    private int _lastScore;

    /// <summary>The best endless score, as the end of a run shows it.</summary>
    public static int BestScore => SaveData.Instance.BestScoreInfinite;

    public int LastScore => _lastScore;

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        Listen<OnLevelLoad>(bus, OnLevelLoad);
        Listen<OnScore>(bus, OnScore);
    }

    protected override void Awake() => _lastScore = SaveData.Instance.InfiniteModeSave.LastSavedGameScore;

    private void OnLevelLoad()
    {
        if (bestScoreText is not null) bestScoreText.Text = Format(BestScore);
        if (scoreText is not null) scoreText.Text = "0";
    }

    private void OnScore(OnScore signal)
    {
        var score = signal.CurrentScore;
        _scoreIncreaseTextTween?.Kill();
        // A first score shows at once instead of counting up from zero.
        var from = _lastScore == 0 ? score : _lastScore;
        var text = scoreText;
        _scoreIncreaseTextTween = Tweens.Count(from, score, CountSeconds, value =>
        {
            if (text is not null) text.Text = Format(value);
        });
        _lastScore = score;
        var save = SaveData.Instance;
        save.InfiniteModeSave.LastSavedGameScore = score;

        if (save.BestScoreInfinite < score) save.BestScoreInfinite = score;
        if (bestScoreText is not null) bestScoreText.Text = Format(save.BestScoreInfinite);

        SaveController.instance.Save(Vector2.Zero, false);

        if (text is not null && !Tweens.IsTweening(this))
        {
            var rest = text.Transform.LocalScale;
            Tweens.Sequence().SetTarget(this)
                .Append(text.Transform.TweenScale(rest * PunchScale, PunchSeconds))
                .Append(text.Transform.TweenScale(rest, PunchSeconds).SetEase(Ease.OutBack));
        }
    }

    private static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);
}
