using System.Text.Json.Serialization;

namespace Quadrille.Game.SaveSystem;

/// <summary>The fallen half-edges of one recorded shape.</summary>
public sealed class NodePosesListWrapper : IJsonOnDeserialized
{
    public List<NodePoses> Nodes = [];

    void IJsonOnDeserialized.OnDeserialized() => Nodes ??= [];
}
