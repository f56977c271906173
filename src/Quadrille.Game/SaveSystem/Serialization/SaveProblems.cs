using System.Globalization;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>
/// What was wrong with a save document that could still be read, gathered so that the log gets one line per kind of
/// fault with a count, never one line per entry of a long list.
/// </summary>
internal sealed class SaveProblems
{
    /// <summary>How many unknown member names one line lists before it only counts the rest.</summary>
    public const int NamesListed = 5;

    private readonly List<string> _unknownOrder = [];
    private readonly Dictionary<string, int> _unknown = new(StringComparer.Ordinal);
    private readonly List<string> _impossibleOrder = [];
    private readonly Dictionary<string, (int Count, string First, string Outcome)> _impossible = new(StringComparer.Ordinal);

    public bool Any => _unknownOrder.Count > 0 || _impossibleOrder.Count > 0;

    public void Unknown(string member)
    {
        if (_unknown.TryGetValue(member, out var count)) _unknown[member] = count + 1;
        else
        {
            _unknown[member] = 1;
            _unknownOrder.Add(member);
        }
    }

    /// <summary>The value if it lies in [min, max]; otherwise the nearest end, and the fault noted.</summary>
    public int InRange(string field, int value, int min, int max)
    {
        if (value >= min && value <= max) return value;
        var mended = Math.Clamp(value, min, max);
        Impossible(field, value.ToString(CultureInfo.InvariantCulture), mended.ToString(CultureInfo.InvariantCulture));
        return mended;
    }

    /// <summary>An entry that has no sound value at all; the caller leaves it out.</summary>
    public void LeftOut(string field, string value) => Impossible(field, value, null);

    private void Impossible(string field, string value, string? mended)
    {
        if (_impossible.TryGetValue(field, out var seen))
        {
            _impossible[field] = seen with { Count = seen.Count + 1 };
            return;
        }
        _impossible[field] = (1, value, mended is null ? "" : mended);
        _impossibleOrder.Add(field);
    }

    public IEnumerable<string> Lines()
    {
        if (_unknownOrder.Count > 0)
        {
            var names = _unknownOrder.Take(NamesListed).Select(n => _unknown[n] == 1 ? n : $"{n} ({_unknown[n]} times)");
            var rest = _unknownOrder.Count - NamesListed;
            yield return "The save file has members the game does not know, which were ignored: " + string.Join(", ", names)
                         + (rest > 0 ? $" and {rest} more" : "");
        }
        foreach (var field in _impossibleOrder)
        {
            var (count, first, mended) = _impossible[field];
            var dropped = mended.Length == 0;
            yield return count == 1
                ? $"The save file holds an impossible {field}, {first}; " + (dropped ? "that entry is left out." : $"play goes on with {mended}.")
                : $"The save file holds {count} impossible values of {field} (the first: {first}); "
                  + (dropped ? "those entries are left out." : "each goes on as the nearest sound value.");
        }
    }
}
