namespace Quadrille.Game.GamePlay.Tutorial;

/// <summary>One part of the tutorial's script: the shapes it deals, in order, one at a time.</summary>
public sealed class SpawnItemsPerLoopData
{
    public List<string> ShapeTags = [];
}
