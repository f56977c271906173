/*
 * Defines the messages exchanged over a board scene's SignalBus and registers their types on it.
 * Listeners subscribe by class, so a signal without fields says everything through its type.
 * GameSceneInstaller makes a bus for each install and passes it to DeclareAll, which walks the
 * list in All. A new signal class therefore has to be added to that list too. Members marked
 * required must be set where the object is created, or the sender does not compile; the others
 * fall back to their defaults.
 */
using System.Numerics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Injection;

// The signals of a scene that plays a board. A sender makes a new object for every firing and fills it first.

public sealed class BlastEffectSignal
{
    public bool IsColumn;
    public required Node Node;
    // Nobody sets it; the receiver still reads it.
    public bool DirectExplode;
}

public sealed class CheckForFail
{
    public required List<Movable> Movables;
}

public sealed class CheckGlow
{
    public required Node Node;
    /// <summary>
    /// If this board came from Grid.DeepCopy, its nodes are new objects while pins and boxes are
    /// shared with the source. Match nodes between boards by X and Y, not by reference.
    /// </summary>
    public required Grid Copied;
}

public sealed class CheckNode
{
    public required Node Node;
    public required Movable Movable;
}

public sealed class CloseClaim;

public sealed class CloseGlow;

public sealed class CloseNewFeaturePopupForShape;

public sealed class ComboScore
{
    public required Node Node;
    public int ComboCount;
}

/// <summary>
/// GridController fires this after storing the new board and setting IsCompleted, so a receiver can
/// read the finished grid at once.
/// </summary>
public sealed class CreateSprites
{
    public bool IsZ;
}

public sealed class CubeBreak
{
    public required Node Node;
}

public sealed class ExplosedNodes
{
    /// <summary>
    /// Board indexes rather than nodes, the same form in which Grid's fill-state searches take the
    /// cells to skip.
    /// </summary>
    public required List<Vector2Int> NodeIndexes;
}

public sealed class HardLevelPopupClosed
{
    /// <summary>
    /// The popup copies this from OnLevelLoad after a 0.1 second wait, so closing it sooner sends
    /// 0.
    /// </summary>
    public int TargetScore;
}

/// <summary>
/// Fired one frame after the popup's Start shows it, and only on every fifth level.
/// </summary>
public sealed class HardLevelPopupOpened;

public sealed class HideAllMasks;

public sealed class HideMaskInPosition
{
    public Vector3 Position;
}

public sealed class NewShape;

public sealed class NewShapeScreen;

public sealed class NextLevel;

public sealed class NoneFullCube
{
    public required Node Node;
    public required Movable Movable;
}

public sealed class OnCollectTargetItem
{
    public CollectItemType CollectedItemType;
    public Vector3 StartPosition;
}

public sealed class OnFullCube
{
    public required Node Node;
    public required Movable Movable;
}

/// <summary>
/// Starts the hard-level splash's delay, and makes a popup that is still open disable the click
/// action again.
/// </summary>
public sealed class OnGameplay;

public sealed class OnLevelLoad
{
    /// <summary>
    /// The hard-level popup reads this from the signal object after a wait, so the object must not
    /// be reused or changed once fired.
    /// </summary>
    public int TargetScore;
}

public sealed class OnLevelUnload;

public sealed class OnLineCube
{
    public bool IsColumn;
    public required Node Node;
}

public sealed class OnLost;

public sealed class OnMovablePlaced
{
    public required Movable Movable;
}

public sealed class OnScore
{
    public int CurrentScore;
}

public sealed class OnWin;

public sealed class OpenBoxSnap
{
    public required Node Node;
}

public sealed class OpenMenu;

public sealed class PieceBreakPowerUp;

public sealed class PlacementDone;

public sealed class PlacementDoneScore
{
    public required Movable Movable;
}

public sealed class PowerUpButtonClicked;

public sealed class PowerUpClosed;

public sealed class PowerUpUsed
{
    public required string PowerUpName;
}

public sealed class PurchaseCompletedPowerUp
{
    /// <summary>
    /// Not required, so a sender that leaves it out reports a failed purchase.
    /// </summary>
    public bool PurchaseSuccess;
    public required string Name;
}

public sealed class PurchasePowerUp
{
    public required PowerUp PowerUp;
}

public sealed class Reset;

public sealed class ResetMovableSave;

public sealed class Restart;

public sealed class Revive;

public sealed class ReviveClicked;

public sealed class SaveCollectTargetItemStates;

public sealed class SaveCollectTargetPosition;

public sealed class SaveGame;

public sealed class SaveMovable
{
    public required Movable Movable;
}

public sealed class SetScore
{
    public int Score;
}

public sealed class SetSpawner
{
    public float BackgroundYPosition;
}

public sealed class ShapeClicked;

public sealed class ShapeReleased;

public sealed class ShowGameAreaMask;

/// <summary>
/// This and the next signal add no fields to ShowMaskBase; the type alone tells listeners which
/// canvas is meant. Unless the sender changes them, both positions are null, opacity is 0.85 and
/// the mask is 4000 wide by 250 high.
/// </summary>
public sealed class ShowMaskInConstantSizeCanvas : ShowMaskBase;

public sealed class ShowMaskInScaleWithScreenSizeCanvas : ShowMaskBase;

public sealed class ShowMaskOnRenderer
{
    public required SpriteRenderer Renderer;
}

public sealed class ShowNewFeaturePopupForShape
{
    public required string UnlockedShapeName;
}

public sealed class ShuffleSignal;

public sealed class StartPlacementTutorial
{
    /// <summary>
    /// The three vectors are zero when left unset; only the ghost is enforced by the compiler.
    /// </summary>
    public Vector2 currentOffset;
    public Vector3 shapePosition;
    public Vector3 shapeTargetPosition;
    public required Ghost ghost;
}

public sealed class UndoSignal
{
    public required Movable Movable;
}

public sealed class UpdateColors;

/// <summary>Declares the game scene's signals on its bus.</summary>
public static class GameSceneSignals
{
    /// <summary>Every game-scene signal type, in catalogue order.</summary>
    public static readonly IReadOnlyList<Type> All =
    [
        typeof(BlastEffectSignal), typeof(CheckForFail), typeof(CheckGlow), typeof(CheckNode), typeof(CloseClaim),
        typeof(CloseGlow), typeof(CloseNewFeaturePopupForShape), typeof(ComboScore), typeof(CreateSprites), typeof(CubeBreak),
        typeof(ExplosedNodes), typeof(HardLevelPopupClosed), typeof(HardLevelPopupOpened), typeof(HideAllMasks),
        typeof(HideMaskInPosition), typeof(NewShape), typeof(NewShapeScreen), typeof(NextLevel), typeof(NoneFullCube),
        typeof(OnCollectTargetItem), typeof(OnFullCube), typeof(OnGameplay), typeof(OnLevelLoad), typeof(OnLevelUnload),
        typeof(OnLineCube), typeof(OnLost), typeof(OnMovablePlaced), typeof(OnScore), typeof(OnWin), typeof(OpenBoxSnap),
        typeof(OpenMenu), typeof(PieceBreakPowerUp), typeof(PlacementDone), typeof(PlacementDoneScore),
        typeof(PowerUpButtonClicked), typeof(PowerUpClosed), typeof(PowerUpUsed), typeof(PurchaseCompletedPowerUp),
        typeof(PurchasePowerUp), typeof(Reset), typeof(ResetMovableSave), typeof(Restart), typeof(Revive), typeof(ReviveClicked),
        typeof(SaveCollectTargetItemStates), typeof(SaveCollectTargetPosition), typeof(SaveGame), typeof(SaveMovable),
        typeof(SetScore), typeof(SetSpawner), typeof(ShapeClicked), typeof(ShapeReleased), typeof(ShowGameAreaMask),
        typeof(ShowMaskInConstantSizeCanvas), typeof(ShowMaskInScaleWithScreenSizeCanvas), typeof(ShowMaskOnRenderer),
        typeof(ShowNewFeaturePopupForShape), typeof(ShuffleSignal), typeof(StartPlacementTutorial), typeof(UndoSignal),
        typeof(UpdateColors),
    ];

    /// <summary>
    /// The installer calls this before registering the bus in the container, so services that
    /// resolve the bus find the whole catalogue declared.
    /// </summary>
    public static void DeclareAll(SignalBus bus)
    {
        // Only the tutorial listens for a shape going back, so firing it unheard is normal.
        foreach (var type in All) bus.DeclareSignal(type, subscriberOptional: type == typeof(ShapeReleased));
    }
}
