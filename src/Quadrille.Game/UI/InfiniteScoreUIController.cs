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
        bestScoreText.ShowNumber(BestScore);
        if (scoreText is not null) scoreText.Text = "0";
    }

    private void OnScore(OnScore signal)
    {
        var score = signal.CurrentScore;
        _scoreIncreaseTextTween?.Kill();
        _scoreIncreaseTextTween = scoreText.CountScore(_lastScore, score, CountSeconds);
        _lastScore = score;
        var save = SaveData.Instance;
        save.InfiniteModeSave.LastSavedGameScore = score;

        if (save.BestScoreInfinite < score) save.BestScoreInfinite = score;
        bestScoreText.ShowNumber(save.BestScoreInfinite);

        SaveController.instance.Save(Vector2.Zero, false);

        scoreText.Punch(this, PunchScale, PunchSeconds);
    }
}
