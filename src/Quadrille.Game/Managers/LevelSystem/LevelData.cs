namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>One mission level as the tables describe it. Set once when the tables are read.</summary>
public sealed class LevelData
{
    /// <summary>Share of occupied edges above which the percentage weights are used instead of the normal ones.</summary>
    public const float DefaultPercentage = 0.7f;

    public LevelData(int width, int height, int targetScore, List<int> randomProb,
        OrderedDictionary<string, int> probabilityNormal, OrderedDictionary<string, int> probabilityPercentage,
        List<SpawnInfo> shapeSpawnInfos, List<SpawnInfo> collectTargetSpawnInfos,
        List<CollectItemTargetData> collectItemTargetDatas, int algoTest)
    {
        Percentage = DefaultPercentage;
        Width = width;
        Height = height;
        TargetScore = targetScore;
        RandomProb = randomProb;
        ProbabilityNormal = probabilityNormal;
        ProbabilityPercentage = probabilityPercentage;
        ShapeSpawnInfos = shapeSpawnInfos;
        CollectTargetSpawnInfos = collectTargetSpawnInfos;
        CollectItemTargetDatas = collectItemTargetDatas;
        AlgoTest = algoTest;
    }

    public float Percentage { get; }

    /// <summary>Board width in nodes.</summary>
    public int Width { get; }

    /// <summary>Board height in nodes.</summary>
    public int Height { get; }

    /// <summary>Score that wins the level; 0 or less makes it a gem level.</summary>
    public int TargetScore { get; }

    /// <summary>Chance setting of the line-completion assist, compared with a draw from 0 to 9.</summary>
    public int AlgoTest { get; }

    /// <summary>Gem goals; empty in a score level.</summary>
    public List<CollectItemTargetData> CollectItemTargetDatas { get; }

    /// <summary>Shapes standing on the board when the level starts.</summary>
    public List<SpawnInfo> ShapeSpawnInfos { get; }

    /// <summary>Gems at fixed nodes when the level starts.</summary>
    public List<SpawnInfo> CollectTargetSpawnInfos { get; }

    /// <summary>Entry k is the weight of dealing k of the three shapes without a fit test.</summary>
    public List<int> RandomProb { get; }

    /// <summary>Shape weights while the board is filled up to <see cref="Percentage"/>.</summary>
    public OrderedDictionary<string, int> ProbabilityNormal { get; }

    /// <summary>Shape weights once the board is filled beyond <see cref="Percentage"/>.</summary>
    public OrderedDictionary<string, int> ProbabilityPercentage { get; }

    public bool IsGemLevel => TargetScore <= 0;
}
