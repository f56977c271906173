namespace Quadrille.Desktop.Host;

/// <summary>
/// Pairs the presses a second witness of the window system saw with the presses the window library showed, poll by
/// poll. A witnessed press that no shown press answers within a few polls began and ended inside one poll: a click
/// the library's button state could not show. The two sources read their events at slightly different moments, so a
/// pair may come up to <see cref="PollsApart"/> polls apart.
/// </summary>
internal sealed class ClickReconciler
{
    public const int PollsApart = 2;

    private readonly Queue<long> _witnessed = new();
    private readonly Queue<long> _shown = new();
    private long _poll;

    /// <summary>A press the witness saw in the current poll.</summary>
    public void Witnessed() => _witnessed.Enqueue(_poll);

    /// <summary>A press the library showed in the current poll.</summary>
    public void Shown() => _shown.Enqueue(_poll);

    /// <summary>Ends the current poll; gives how many witnessed presses are now known to have gone unshown.</summary>
    public int EndPoll()
    {
        while (_witnessed.Count > 0 && _shown.Count > 0)
        {
            long witnessed = _witnessed.Peek(), shown = _shown.Peek();
            if (Math.Abs(witnessed - shown) <= PollsApart)
            {
                _witnessed.Dequeue();
                _shown.Dequeue();
            }
            // The older one has no partner left: a shown press the witness missed is simply a press;
            // a witnessed one is counted below once its time is up.
            else if (shown < witnessed) _shown.Dequeue();
            else break;
        }
        while (_shown.Count > 0 && _shown.Peek() < _poll - PollsApart) _shown.Dequeue();
        var unshown = 0;
        while (_witnessed.Count > 0 && _witnessed.Peek() < _poll - PollsApart)
        {
            _witnessed.Dequeue();
            unshown++;
        }
        _poll++;
        return unshown;
    }
}
