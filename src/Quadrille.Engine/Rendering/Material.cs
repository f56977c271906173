using Quadrille.Engine.Core;

namespace Quadrille.Engine.Rendering;

/// <summary>A named look for a renderer, with float parameters an effect reads ("_ShineLocation").</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name, string shader = "Default")
    {
        Name = name;
        Shader = shader;
    }

    /// <summary>A copy with the same parameters, so one renderer can change its own.</summary>
    public Material(Material source) : this(source.Name, source.Shader)
    {
        foreach (var (k, v) in source._floats) _floats[k] = v;
        Color = source.Color;
    }

    public string Name { get; }
    public string Shader { get; }
    public Color Color { get; set; } = Color.White;

    public float GetFloat(string name) => _floats.GetValueOrDefault(name);
    public void SetFloat(string name, float value) => _floats[name] = value;
    public bool HasFloat(string name) => _floats.ContainsKey(name);
    public IReadOnlyDictionary<string, float> Floats => _floats;

    public override string ToString() => Name;
}
