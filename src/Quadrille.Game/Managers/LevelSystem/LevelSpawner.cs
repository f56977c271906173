using System.Numerics;
using System.Text.RegularExpressions;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>
/// Puts a new mission level's preset shapes and the closed squares under its preset gems on the board, one a
/// frame, each announced with <see cref="SaveMovable"/>. A resumed run has its board from the snapshot instead.
/// </summary>
public sealed partial class LevelSpawner : Component, IInjectable
{
    public const string SquareTag = ShapeTemplates.SquareName;

    private LevelDataContainer? _levelDataContainer;
    private LevelManager? _levelManager;
    private SignalBus? _signalBus;
    private GridController? _gridController;

    public void Inject(IServiceProvider services)
    {
        _levelDataContainer = services.GetRequiredService<LevelDataContainer>();
        _levelManager = services.GetService<LevelManager>();
        _signalBus = services.GetRequiredService<SignalBus>();
        _gridController = services.GetRequiredService<GridController>();
        Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
    }

    private void OnLevelLoad()
    {
        // A snapshot holding a run means a run in progress: its board was restored already. The offer alone says
        // nothing, since it is saved a moment before the first board snapshot of a new level.
        if (!SaveData.Instance.MissionModeSave.FirstTime) return;
        RunAsync(SpawnLevel, nameof(LevelSpawner));
    }

    private async Task SpawnLevel(CancellationToken token)
    {
        var levels = _levelDataContainer!;
        var manager = _levelManager ?? World.Scenes.ActiveScene?.FindObjectOfType<LevelManager>();
        var index = manager?.CurrentLevelIndex ?? 0;
        if (index < 0 || index >= levels.DataList.Count) return;
        var level = levels.DataList[index];
        var templates = new Dictionary<string, Prefab?>(StringComparer.Ordinal);

        foreach (var preset in level.ShapeSpawnInfos)
        {
            var tag = WhiteSpace().Replace(preset.SpawnTag, "");
            if (!templates.TryGetValue(tag, out var template))
            {
                template = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(tag));
                templates[tag] = template;
            }
            await Place(template, preset, tag, token);
        }

        var square = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(SquareTag));
        Log.Info($"Gem positions: {level.CollectTargetSpawnInfos.Count}");
        foreach (var gem in level.CollectTargetSpawnInfos) await Place(square, gem, SquareTag, token);
    }

    private async Task Place(Prefab? template, SpawnInfo at, string tag, CancellationToken token)
    {
        var grid = _gridController!;
        // The table check keeps these out of shipped levels; a bad row loses one shape, not the level.
        if (grid.Grid?.GetNodeWithoutCoord(at.X, at.Y) is not { } node)
        {
            Log.Warning($"The level puts {tag} at node ({at.X}, {at.Y}), which is not on the board; it is left out.");
            return;
        }
        if (template?.Instantiate<Movable>() is not { } movable)
        {
            Log.Warning($"The level names the shape \"{tag}\", which has no template; it is left out.");
            return;
        }
        movable.Transform.Position = new Vector3(node.XPos, node.YPos, 0f);
        await Wait.NextFrame(token);
        movable.Snap(grid, _signalBus!, ThemeColorController.instance.CurrentColor);
        _signalBus!.Fire(new SaveMovable { Movable = movable });
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();
}
