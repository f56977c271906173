using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.GamePlay;

// The shape's life around its slot: entry, the drop, the return, undo and fading.
public sealed partial class Movable
{
    /// <summary>How far to the right of its place a shape enters its slot from.</summary>
    public const float SlideInDistance = XOffset;

    public const float SlideInDuration = 0.5f;
    public const float SlideInDelayStep = 0.1f;
    public const float BackDuration = 0.3f;
    public const float JointFadeDuration = 1f;

    /// <summary>
    /// Enters the slot it was just put under: hidden for two frames while it settles, then it slides in from the
    /// right, later for a later slot.
    /// </summary>
    public RoutineHandle Spawned(float delay, Color color)
    {
        // Owned by the component, not its activity: the shape is switched off while it settles.
        return RunAsync(async token =>
        {
            _currentOffset += plusOffset;
            GameObject.SetActive(false);

            await Wait.NextFrame(token);
            _canBePlaced = true;
            foreach (var joint in Joints) joint.GameObject.SetActive(true);
            _currentScale = Transform.LocalScale;

            await Wait.NextFrame(token);
            Transform.LocalScale = Vector3.One * sizeLower;
            IsAvailable = true;
            var place = new Vector3(_currentOffset.X * sizeLower, _currentOffset.Y * sizeLower, 0f);
            Transform.LocalPosition = place + new Vector3(SlideInDistance, 0f, 0f);

            foreach (var piece in Pieces) piece.ResetDefault(color, true);
            foreach (var joint in Joints) joint.Color = color;
            ghost?.Set(color);
            foreach (var joint in Joints) joint.SortingOrder = LooseJointSortingOrder;

            // Owned by the shape, so that picking it up stops the slide.
            Transform.TweenLocalMove(place, SlideInDuration).SetDelay(delay * SlideInDelayStep).SetEase(Ease.InOutSine).SetTarget(this);
            _firstPos = place;
            GameObject.SetActive(true);
        }, "Movable.Spawned");
    }

    /// <summary>
    /// The drop. Over a place where it fits, and held long enough, the shape is placed; otherwise it goes straight
    /// back to its slot.
    /// </summary>
    public void GoBack(GridController gridController, SignalBus signalBus, IBoardSounds? sounds = null)
    {
        PulseMedium();
        LetGo(signalBus);

        var anchor = CheckForPlace(gridController);
        if (anchor is not null && _canBePlaced)
        {
            Transform.TweenMove(new Vector3(anchor.XPos, anchor.YPos, 0f), 0f);
            Log.Info($"Placed {PoolTag} at node ({anchor.X}, {anchor.Y})");
            SetNodes(anchor, gridController, signalBus);
            signalBus.Fire(new OnMovablePlaced { Movable = this });
            foreach (var piece in Pieces) piece.Place();
            foreach (var joint in Joints) joint.SortingOrder = PlacedJointSortingOrder;
            sounds?.PlayDrop();
        }
        else
        {
            // Let go over the board where it does not fit: a refusal, which the shape shows once it is back.
            var refused = anchor is null && gridController.Grid is { } board && IsOverBoard(board);
            if (gridController.Grid is { } grid) DeleteNodeColors(grid);
            BackAnim(false);
            if (refused) ShakeRefused();
            signalBus.Fire(new ShapeReleased());
        }
        Settle();
    }

    /// <summary>
    /// Puts the held shape back in its slot without trying the board, ready to be picked up again at once (a press
    /// may follow in the same frame): the player changed their mind.
    /// </summary>
    public void PutBack(GridController gridController, SignalBus signalBus)
    {
        _placeBoolCorot?.Stop();
        LetGo(signalBus);
        if (gridController.Grid is { } grid) DeleteNodeColors(grid);
        Tweens.Kill(this);
        Transform.LocalScale = Vector3.One * sizeLower;
        Transform.LocalPosition = _firstPos;
        IsAvailable = true;
        _shadowGhost?.GameObject.SetActive(true);
        signalBus.Fire(new ShapeReleased());
        Settle();
    }

    // The hand opens: whatever happens next, the shape shows its own colour and no preview.
    private void LetGo(SignalBus signalBus)
    {
        ShowDoesNotFit(false);
        IsAvailable = false;
        signalBus.Fire(new CloseGlow());
        ShadowOff();
        _lastCheckedNode = null;
    }

    private void Settle()
    {
        _canBePlaced = true;
        if (modelHolder is not null) modelHolder.LocalRotation = Quaternion.Identity;
    }

    /// <summary>Back to the slot, at slot size; the shape can be picked up again once there.</summary>
    public void BackAnim(bool moveWithAnim)
    {
        Transform.LocalScale = Vector3.One * sizeLower;
        Transform.TweenLocalMove(_firstPos, moveWithAnim ? BackDuration : 0f).SetEase(Ease.OutSine)
            .OnComplete(() => IsAvailable = true);
        _shadowGhost?.GameObject.SetActive(true);
    }

    /// <summary>Takes the last placed shape back: it returns to its slot, and a frame later leaves the board.</summary>
    public RoutineHandle Undo(GridController gridController) => RunAsync(async token =>
    {
        foreach (var piece in Pieces) piece.UnPlace();
        foreach (var joint in Joints) joint.SortingOrder = LooseJointSortingOrder;
        BackAnim(true);
        await Wait.NextFrame(token);
        if (gridController.Grid is { } grid && _node is not null) DeleteNodeValues(grid, _node);
    }, "Movable.Undo");

    /// <summary>Sticks fade over the given time, joints always over a second; the outlines go at once.</summary>
    public void FadeOut(float duration)
    {
        foreach (var joint in Joints) joint.TweenFade(0f, JointFadeDuration);
        foreach (var piece in Pieces) piece.sRenderer?.TweenFade(0f, duration);
        ghost?.GameObject.SetActive(false);
        _shadowGhost?.GameObject.SetActive(false);
    }

    /// <summary>The feel of picking up and putting down; silent when the player switched vibration off.</summary>
    private void PulseMedium()
    {
        Taptic.Play(HapticFeedback.MediumImpact);
    }

    /// <summary>Hides the landing outline.</summary>
    public void ShadowOff() => ghost?.GameObject.SetActive(false);
}
