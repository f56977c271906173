using Quadrille.Engine.Rendering;

namespace Quadrille.Game.UI;

/// <summary>Something a level unlocks: its icon, its name and the level (0-based, as saved) that introduces it.</summary>
public class NewFeatureSoBase
{
    public Sprite? icon;
    public string newFeatureName = "";
    public int introduceFeatureLevel;
}

/// <summary>A shape a level unlocks.</summary>
public sealed class NewShapeFeatureSo : NewFeatureSoBase;

/// <summary>Every shape the levels unlock, as the feature table lists them.</summary>
public sealed class NewShapeFeaturesHolderSo
{
    public NewShapeFeatureSo[] newShapeFeatures = [];
}
