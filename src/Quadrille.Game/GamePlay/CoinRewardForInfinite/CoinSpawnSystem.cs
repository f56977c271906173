using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay.CoinRewardForInfinite;

/// <summary>
/// Drops a coin pickup on an open cell every half minute of play; closing that cell's box before the pickup fades
/// pays a handful of coins, which fly from the pickup to the coin counter.
/// </summary>
public sealed class CoinSpawnSystem : Component, IInjectable
{
    public const string CoinRewardItemPoolTag = "CoinRewardItem";

    /// <summary>The countdown drops the pickup once no more than this is left of it.</summary>
    public const float DropAtSecondsLeft = 1f;

    public const float GrowSeconds = 0.3f;
    public const float ShrinkSeconds = 0.15f;

    /// <summary>What a pickup pays, both ends included.</summary>
    public const int MinCoins = 5;
    public const int MaxCoins = 10;

    /// <summary>From a cell's key node to its centre.</summary>
    public static readonly Vector3 CellCentre = new(0.5f, -0.5f, 0f);

    private readonly int _spawnDurationInSeconds = 30;
    private readonly int _destroyDurationInSeconds = 15;

    private GameObject? _spawnedCoinRewardItem;
    private Vector2Int _spawnedRewardNodeInx;
    private bool _shapeClicked;
    private RoutineHandle? _countdown;

    // Which pickup an expiry belongs to: a pickup collected early must not be taken by the expiry of its own drop,
    // and the pooled object may already be the next pickup.
    private int _pickupNumber;

    private GridController? _gridController;
    private MoneyManager? _moneyManager;

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        _gridController = services.GetRequiredService<GridController>();
        _moneyManager = services.GetRequiredService<MoneyManager>();
        Listen<OnLevelLoad>(bus, StartCountdown);
        Listen<OnFullCube>(bus, OnFullCube);
        Listen<OnWin>(bus, OnGameEnd);
        Listen<OnLost>(bus, OnGameEnd);
        // A revived run plays on; without this the loss's stop would leave it without pickups for good.
        Listen<Revive>(bus, OnRevive);
        Listen<ShapeClicked>(bus, OnShapeClicked);
        Listen<OnMovablePlaced>(bus, OnMovablePlaced);
        // A shape let go off the board is no longer held either; otherwise the drop would wait for the next placement.
        Listen<ShapeReleased>(bus, OnShapeReleased);
    }

    /// <summary>The pickup on the board, if there is one.</summary>
    public GameObject? SpawnedCoinRewardItem => _spawnedCoinRewardItem;

    /// <summary>The key node of the pickup's cell (or of the last pickup's).</summary>
    public Vector2Int SpawnedRewardNodeInx => _spawnedRewardNodeInx;

    public bool IsCountingDown => _countdown is { IsRunning: true, Token.IsCancellationRequested: false };

    public int SpawnDurationInSeconds => _spawnDurationInSeconds;
    public int DestroyDurationInSeconds => _destroyDurationInSeconds;

    private void OnShapeClicked() => _shapeClicked = true;

    private void OnMovablePlaced() => _shapeClicked = false;

    private void OnShapeReleased() => _shapeClicked = false;

    /// <summary>Starts the countdown to the next pickup, stopping one that runs.</summary>
    public void StartCountdown()
    {
        _countdown?.Stop();
        _countdown = RunAsync(SpawnCoinsCor, nameof(SpawnCoinsCor));
    }

    private async Task SpawnCoinsCor(CancellationToken token)
    {
        float timer = _spawnDurationInSeconds;
        while (true)
        {
            if (timer <= DropAtSecondsLeft && !_shapeClicked)
            {
                SpawnCoinAtRandomPosition();
                return;
            }
            timer -= World.Clock.DeltaTime;
            await Wait.NextFrame(token);
        }
    }

    private void OnGameEnd() => _countdown?.Stop();

    // A pickup still on the board restarts the countdown itself when it is collected or expires.
    private void OnRevive()
    {
        if (_spawnedCoinRewardItem is null && !IsCountingDown) StartCountdown();
    }

    /// <summary>A pickup on a random open cell; with every cell boxed, the countdown starts again instead.</summary>
    public void SpawnCoinAtRandomPosition()
    {
        var open = _gridController?.Grid?.GetAllNotFilledNodes(null) ?? [];
        if (open.Count == 0)
        {
            Log.Info("No open cell for a coin; the countdown starts again");
            StartCountdown();
            return;
        }
        var node = open[World.Random.Range(0, open.Count)];
        var position = new Vector3(node.XPos, node.YPos, 0f) + CellCentre;
        if (ObjectPooler.instance.Spawn(CoinRewardItemPoolTag, position, Quaternion.Identity) is not { } item)
        {
            Log.Warning($"The pool \"{CoinRewardItemPoolTag}\" gave no coin; the countdown starts again");
            StartCountdown();
            return;
        }
        Tweens.Kill(item.Transform);
        item.Transform.LocalScale = Vector3.Zero;
        item.Transform.TweenScale(1f, GrowSeconds).SetEase(Ease.OutBack);
        _spawnedCoinRewardItem = item;
        _spawnedRewardNodeInx = new Vector2Int(node.X, node.Y);
        var number = ++_pickupNumber;
        RunAsync(async token =>
        {
            await Wait.Seconds(_destroyDurationInSeconds, token);
            if (_spawnedCoinRewardItem is null || number != _pickupNumber) return;
            Expire(item);
        }, "CoinSpawnSystem expiry");
    }

    // Gone from the board at once, so a box closed while it shrinks pays nothing.
    private void Expire(GameObject item)
    {
        _spawnedCoinRewardItem = null;
        Tweens.Kill(item.Transform);
        item.Transform.TweenScale(0f, ShrinkSeconds).SetEase(Ease.InBack)
            .OnComplete(() => ObjectPooler.instance.Release(item, CoinRewardItemPoolTag));
        StartCountdown();
    }

    private void OnFullCube(OnFullCube signal)
    {
        if (_spawnedCoinRewardItem is not { } item) return;
        if (signal.Node.X != _spawnedRewardNodeInx.x || signal.Node.Y != _spawnedRewardNodeInx.y) return;

        var amount = World.Random.Range(MinCoins, MaxCoins + 1);
        var camera = World.Rendering.MainCamera;
        var screen = camera?.WorldToScreenPoint(item.Transform.Position) ?? Vector2.Zero;
        Tweens.Kill(item.Transform);
        ObjectPooler.instance.Release(item, CoinRewardItemPoolTag);
        _spawnedCoinRewardItem = null;
        _moneyManager?.IncreaseMoney(amount, screen);
        StartCountdown();
    }
}
