using System.Numerics;
using Quadrille.Engine.Input;

namespace Quadrille.Desktop.Host;

/// <summary>
/// What the window system delivered since the window's events were last polled. The host polls many times a
/// frame; the feeder reads this after every poll, so a press that is already over by the next frame still counts.
/// </summary>
internal interface IWindowInput
{
    Vector2 PointerPosition { get; }

    /// <summary>The main button went down during the last poll (it may already be up again).</summary>
    bool WasPointerPressed { get; }

    /// <summary>The main button went up during the last poll.</summary>
    bool WasPointerReleased { get; }

    bool IsPointerDown { get; }

    /// <summary>
    /// Clicks of the main button over the window that began and ended within one poll, which the edges cannot show;
    /// each is counted once, a few polls late. Always 0 where the window system gives no second view.
    /// </summary>
    int TakeUnseenClicks();

    /// <summary>The wheel turn of the last poll.</summary>
    float WheelMove { get; }

    /// <summary>Takes the next key pressed during the last poll, in the order pressed (it may already be up again).</summary>
    bool TryNextKeyPressed(out Key key);

    bool IsKeyDown(Key key);
}
