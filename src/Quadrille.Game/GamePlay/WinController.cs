using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Game.Utility;
using FloatingNumber = Quadrille.Game.Utility.NumberEffect;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Owns the score of the level in progress: turns placements, boxes, lines, broken sticks and undos into points,
/// announces every change with <see cref="OnScore"/>, shows the floating "+N" numbers, and wins a mission level at
/// its target score or, in a level without one, once every gem goal has been counted down.
/// </summary>
public sealed class WinController : IInitializable, IDisposable
{
    public const int FullCubeScore = 10;
    public const int FullLineCubeScore = 20;
    public const string NumberEffect = "NumberEffect";

    /// <summary>A stick broken by a booster; no multiplier.</summary>
    public const int PieceBreakScore = 2;

    /// <summary>Boxes one shape closes closer together than this score once, at the last of them.</summary>
    public const float FullCubeScoreDelay = 0.1f;

    public const float ComboResetDelay = 3f;

    /// <summary>After a gem is counted, the win check waits for the panel to settle.</summary>
    public const float TargetItemsCheckDelay = 1.1f;

    public const float LineEffectDelay = 0.35f;
    public const float ComboEffectDelay = 0.5f;
    public static readonly Vector2 LineEffectOffset = new(0f, -0.5f);

    // Half a cell right and down from a node: the centre of the cell it keys.
    private readonly Vector2 _effectOffset = new(0.5f, -0.5f);

    private readonly SignalBus _signalBus;
    private readonly GameManager _gameManager;
    private readonly SceneController _sceneController;
    private readonly GridController _gridController;
    private readonly ITutorialFlag? _tutorial;
    private readonly CancellationTokenSource _life = new();

    private OrderedDictionary<CollectTargetItem, int> _currentTargetItems = new();
    private int _targetScore;
    // The pending routines themselves rather than sources of their own: a source made per box and never disposed
    // stays registered with the service's life for as long as the scene runs.
    private RoutineHandle? _soruce;
    private int _scoreForEffect;
    private int _comboCount = 1;
    private RoutineHandle? _comboToken;
    private Movable? _lastMovable;
    private readonly Subscriptions _subscriptions = new();
    private bool _disposed;

    public WinController(SignalBus signalBus, GameManager gameManager, SceneController sceneController, GridController gridController,
        ITutorialFlag? tutorial = null)
    {
        _signalBus = signalBus;
        _gameManager = gameManager;
        _sceneController = sceneController;
        _gridController = gridController;
        _tutorial = tutorial;
    }

    public int CurrentScore { get; set; }

    /// <summary>The factor on mission points, by the score reached so far; always 1 in endless mode.</summary>
    public float Multiplier
    {
        get
        {
            if (_sceneController.LevelMode == LevelMode.Infinite) return 1f;
            return CurrentScore switch
            {
                < 1000 => 1f,
                < 3000 => 1.5f,
                < 5000 => 2f,
                < 10000 => 2.5f,
                _ => 3f,
            };
        }
    }

    /// <summary>The factor box points get now: the combo count, back to 1 three seconds after the last one.</summary>
    public int ComboCount => _comboCount;

    private bool IsTutorial => _tutorial?.IsTutorial == true;

    public void Initialize()
    {
        _subscriptions.Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
        _subscriptions.Listen<PlacementDoneScore>(_signalBus, PlacementDone);
        _subscriptions.Listen<OnFullCube>(_signalBus, OnFullCube);
        _subscriptions.Listen<OnLineCube>(_signalBus, OnLineCube);
        _subscriptions.Listen<ComboScore>(_signalBus, ComboScoreAdd);
        _subscriptions.Listen<SetScore>(_signalBus, SetScore);
        _subscriptions.Listen<UndoSignal>(_signalBus, OnUndoSignal);
        _subscriptions.Listen<PieceBreakPowerUp>(_signalBus, PieceBreakPowerUp);
        _subscriptions.Listen<SaveCollectTargetItemStates>(_signalBus, OnSaveCollectTargetItemStates);
    }

    // Ending twice does nothing more.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _life.Cancel();
        _subscriptions.Dispose();
    }

    /// <summary>A float factor times whole points, cut toward zero.</summary>
    public static int Cut(float multiplier, int points) => (int)(multiplier * points);

    private void OnLevelLoad(OnLevelLoad signal)
    {
        CurrentScore = 0;
        _targetScore = signal.TargetScore;
    }

    private void PlacementDone(PlacementDoneScore signal)
    {
        if (IsTutorial) return;
        AddScore(Cut(Multiplier, signal.Movable.LineCount));
    }

    private void OnFullCube(OnFullCube signal)
    {
        if (IsTutorial) return;
        // A later box of the same shape takes over the pending one: the shape's boxes score once, at the last.
        if (ReferenceEquals(signal.Movable, _lastMovable)) _soruce?.Stop();
        _lastMovable = signal.Movable;
        var node = signal.Node;
        _soruce = Routines.Run(async token =>
        {
            await Wait.Seconds(FullCubeScoreDelay, token);
            var multiplier = Multiplier;
            var combo = _comboCount;
            PlayEffect(node, Vector2.Zero);
            var points = combo * Cut(multiplier, FullCubeScore);
            _scoreForEffect += points;
            AddScore(points);
        }, _life.Token, "WinController.OnFullCube");
    }

    private void OnLineCube(OnLineCube signal)
    {
        if (IsTutorial) return;
        Log.Info($"IsColumn: {signal.IsColumn}");
        var grid = _gridController.Grid;
        var n = grid is null ? 0 : signal.IsColumn ? grid.height : grid.width;
        var points = Cut(Multiplier, n * FullLineCubeScore);
        PlayEffectDirect(signal.Node, points, LineEffectOffset);
        AddScore(points);
    }

    private void ComboScoreAdd(ComboScore signal)
    {
        _comboToken?.Stop();
        _comboCount = signal.ComboCount;
        _comboToken = Routines.Run(async token =>
        {
            await Wait.Seconds(ComboResetDelay, token);
            _comboCount = 1;
        }, _life.Token, "WinController.ComboScoreAdd");
    }

    private void SetScore(SetScore signal)
    {
        if (IsTutorial) return;
        CurrentScore = signal.Score;
        _signalBus.Fire(new OnScore { CurrentScore = CurrentScore });
    }

    // Only the shape's own placement points go, without the multiplier; its boxes and lines stay scored.
    private void OnUndoSignal(UndoSignal signal) => SetScore(new SetScore { Score = CurrentScore - signal.Movable.LineCount });

    private void PieceBreakPowerUp() => AddScore(PieceBreakScore);

    private void OnSaveCollectTargetItemStates()
    {
        Routines.Run(async token =>
        {
            await Wait.Seconds(TargetItemsCheckDelay, token);
            var panel = CollectTargetMissionUIController.Instance;
            _currentTargetItems = panel is null ? new() : new OrderedDictionary<CollectTargetItem, int>(panel.SpawnedTargetItems);
            CheckWin();
        }, _life.Token, "WinController.OnSaveCollectTargetItemStates");
    }

    private void AddScore(int points)
    {
        CurrentScore = Counts.Add(CurrentScore, points);
        _signalBus.Fire(new OnScore { CurrentScore = CurrentScore });
        CheckWin();
    }

    public void CheckWin()
    {
        if (_sceneController.LevelMode == LevelMode.Infinite) return;
        if (_targetScore > 0)
        {
            if (CurrentScore >= _targetScore) _gameManager.Win();
            return;
        }
        if (_currentTargetItems.Count == 0) return;
        if (_currentTargetItems.Values.All(remaining => remaining <= 0)) _gameManager.Win();
    }

    /// <summary>A floating number for points already known (a line), over the node's cell.</summary>
    public void PlayEffectDirect(Node node, int number, Vector2 plusOffset)
    {
        var position = EffectPosition(node, plusOffset);
        SpawnNumber(position)?.Play(number, position, LineEffectDelay);
    }

    /// <summary>
    /// The floating number of box points: the first box of a frame starts it, and the number shown a frame later
    /// is the sum of every box scored meanwhile.
    /// </summary>
    public void PlayEffect(Node node, Vector2 plusOffset)
    {
        if (_scoreForEffect != 0) return;
        Routines.Run(async token =>
        {
            await Wait.NextFrame(token);
            var position = EffectPosition(node, plusOffset);
            SpawnNumber(position)?.Play(_scoreForEffect, position, _comboCount == 1 ? 0f : ComboEffectDelay);
            _scoreForEffect = 0;
        }, _life.Token, "WinController.PlayEffect");
    }

    private Vector3 EffectPosition(Node node, Vector2 plusOffset)
        => new(node.XPos + _effectOffset.X + plusOffset.X, node.YPos + _effectOffset.Y + plusOffset.Y, 0f);

    private static FloatingNumber? SpawnNumber(Vector3 position)
        => ObjectPooler.instance.Spawn(NumberEffect, position)?.GetComponent<FloatingNumber>();
}
