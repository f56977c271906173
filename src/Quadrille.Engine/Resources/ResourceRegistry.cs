namespace Quadrille.Engine.Resources;

/// <summary>A text file shipped with the game.</summary>
public sealed record TextAsset(string Name, string Text);

/// <summary>
/// Assets by path ("MovableShapes/LShapeL"), filled by the game at start-up from its content.
/// A factory is called on every load so each caller gets its own object where that matters.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, Func<object>> _entries = new(StringComparer.Ordinal);

    public void Register(string path, object asset) => _entries[Normalize(path)] = () => asset;

    public void RegisterFactory(string path, Func<object> factory) => _entries[Normalize(path)] = factory;

    public bool Contains(string path) => _entries.ContainsKey(Normalize(path));

    /// <summary>The asset at that path, or none when there is none of that type.</summary>
    public T? Load<T>(string path) where T : class
        => _entries.TryGetValue(Normalize(path), out var f) ? f() as T : null;

    /// <summary>Every asset of that type whose path lies in the folder.</summary>
    public IEnumerable<T> LoadAll<T>(string folder) where T : class
    {
        var prefix = Normalize(folder).TrimEnd('/') + "/";
        foreach (var (path, f) in _entries)
            if (path.StartsWith(prefix, StringComparison.Ordinal) && f() is T t) yield return t;
    }

    public IEnumerable<string> Paths => _entries.Keys;

    private static string Normalize(string path) => path.Replace('\\', '/').Trim('/');
}
