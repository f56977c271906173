namespace Quadrille.Game.SaveSystem;

/// <summary>How many gems of one kind a level still asks for; the kind is stored as its number (Gem01 = 0).</summary>
public record struct CollectItemSaveData(int CollectItemType, int RemainingScore);
