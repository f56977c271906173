using System.Runtime.CompilerServices;
using Quadrille.Engine.Tasks;

namespace Quadrille.Engine.Tweening;

/// <summary>
/// Awaits a tween's end in a routine, on the world's scheduler: it resumes at the first frame boundary after the
/// tween completed or was killed, never synchronously. The result tells whether it completed.
/// </summary>
public readonly struct TweenAwaitable
{
    private readonly Tween _tween;
    private readonly CancellationToken _token;

    internal TweenAwaitable(Tween tween, CancellationToken token)
    {
        _tween = tween;
        _token = token;
    }

    public Awaiter GetAwaiter() => new(_tween, _token);

    public readonly struct Awaiter : INotifyCompletion
    {
        private readonly Tween _tween;
        private readonly CancellationToken _token;

        internal Awaiter(Tween tween, CancellationToken token)
        {
            _tween = tween;
            _token = token;
        }

        // Like every wait, it resumes at a frame boundary even when the tween has already ended.
        public bool IsCompleted => false;

        public void OnCompleted(Action continuation)
        {
            var tween = _tween;
            tween.Manager.World.Scheduler.Register(new Scheduler.Entry
            {
                Kind = Scheduler.WaitKind.Condition,
                Condition = () => tween.IsComplete || tween.Killed,
                Token = _token,
                Continuation = continuation,
            });
        }

        public bool GetResult()
        {
            _token.ThrowIfCancellationRequested();
            return _tween.IsComplete;
        }
    }
}
