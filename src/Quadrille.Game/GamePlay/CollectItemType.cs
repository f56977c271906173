namespace Quadrille.Game.GamePlay;

/// <summary>The gem kinds a level can ask for; the numbers are what the tables and the save file store.</summary>
public enum CollectItemType
{
    Gem01 = 0,
    Gem02 = 1,
    Gem03 = 2,
    Gem04 = 3,
    Gem05 = 4,
    Gem06 = 5,
    Gem07 = 6,
    Gem08 = 7,
    Gem09 = 8,
    Gem10 = 9,
    Gem11 = 10,
    Gem12 = 11,
    Gem13 = 12,
    Gem14 = 13,
    Gem15 = 14,
}
