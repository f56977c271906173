using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;

namespace Quadrille.Engine.Platform;

/// <summary>A developer option of the in-game debug console.</summary>
public sealed class DebugOption
{
    internal DebugOption(string label, string group, Action action)
    {
        Label = label;
        Group = group;
        Action = action;
    }

    public string Label { get; }
    public string Group { get; }
    public Action Action { get; internal set; }

    public override string ToString() => $"{Group}/{Label}";
}

/// <summary>An in-game console of developer options, each with a label, a group and an action; the host draws it.</summary>
public interface IDebugConsole
{
    /// <summary>In the order they were added.</summary>
    IReadOnlyList<DebugOption> Options { get; }

    /// <summary>The groups, in the order their first option was added.</summary>
    IReadOnlyList<string> Groups { get; }

    bool IsOpen { get; }

    event Action? Changed;

    DebugOption AddOption(string label, string group, Action action);

    bool RemoveOption(DebugOption option);

    void ClearOptions();

    /// <summary>Runs an option's action; a fault is logged. False when the option is not in the console.</summary>
    bool Run(DebugOption option);

    void Open();

    void Close();

    void Toggle();
}

/// <summary>
/// The desktop console: opened with <see cref="ToggleKey"/> (once bound, <see cref="BindToggleKey"/>); the host draws the options as an overlay, grouped.
/// Adding an option whose label and group are already there replaces its action in place, so a scene that adds its
/// options each time it loads does not pile up copies bound to objects of scenes long gone.
/// </summary>
public sealed class DesktopDebugConsole : IDebugConsole
{
    private readonly List<DebugOption> _options = [];
    private readonly List<string> _groups = [];

    public Key ToggleKey { get; set; } = Key.Backquote;

    public IReadOnlyList<DebugOption> Options => _options;
    public IReadOnlyList<string> Groups => _groups;
    public bool IsOpen { get; private set; }

    public event Action? Changed;

    public DebugOption AddOption(string label, string group, Action action)
    {
        ArgumentNullException.ThrowIfNull(label);
        ArgumentNullException.ThrowIfNull(group);
        ArgumentNullException.ThrowIfNull(action);
        var existing = _options.FirstOrDefault(o => o.Label == label && o.Group == group);
        if (existing is not null)
        {
            existing.Action = action;
            return existing;
        }
        var option = new DebugOption(label, group, action);
        _options.Add(option);
        if (!_groups.Contains(group)) _groups.Add(group);
        Changed?.Invoke();
        return option;
    }

    public bool RemoveOption(DebugOption option)
    {
        if (!_options.Remove(option)) return false;
        if (!_options.Any(o => o.Group == option.Group)) _groups.Remove(option.Group);
        Changed?.Invoke();
        return true;
    }

    public void ClearOptions()
    {
        _options.Clear();
        _groups.Clear();
        Changed?.Invoke();
    }

    public IEnumerable<DebugOption> InGroup(string group) => _options.Where(o => o.Group == group);

    public bool Run(DebugOption option)
    {
        if (!_options.Contains(option)) return false;
        Log.Info($"Debug option: {option}");
        try
        {
            option.Action();
        }
        catch (Exception e)
        {
            Log.Exception(e, $"Debug option {option}");
        }
        return true;
    }

    /// <summary>Runs the first option with that label (in that group, if given).</summary>
    public bool Run(string label, string? group = null)
    {
        var option = _options.FirstOrDefault(o => o.Label == label && (group is null || o.Group == group));
        return option is not null && Run(option);
    }

    public void Open() => SetOpen(true);

    public void Close() => SetOpen(false);

    public void Toggle() => SetOpen(!IsOpen);

    /// <summary>Opens and closes the console whenever the toggle key goes down in that input (the host binds it once).</summary>
    public InputAction BindToggleKey(InputSystem input)
    {
        var action = new InputAction("DebugConsole.Toggle", InputBinding.Key, ToggleKey);
        action.Performed += _ => Toggle();
        action.Enable();
        input.Register(action);
        return action;
    }

    private void SetOpen(bool open)
    {
        if (IsOpen == open) return;
        IsOpen = open;
        Changed?.Invoke();
    }
}
