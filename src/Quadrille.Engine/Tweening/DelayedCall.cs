namespace Quadrille.Engine.Tweening;

/// <summary>Runs an action once its time has passed; its duration is the wait, so Elapsed shows how far it got.</summary>
internal sealed class DelayedCall : Tween
{
    private readonly Action _action;
    private readonly float _seconds;

    public DelayedCall(TweenManager manager, float seconds, Action action) : base(manager, Ease.Linear)
    {
        _seconds = Math.Max(0f, seconds);
        _action = action;
    }

    internal override double Length => _seconds;

    private protected override void OnStartUp() { }
    private protected override void RenderCycle(long cycle, double local, double length) { }
    private protected override void RenderBefore() { }
    private protected override void OnReachedEnd() => Invoke(_action, "Delayed call");
}
