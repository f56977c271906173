using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// Where the saved level stands between the shapes the levels unlock: the last one behind it, the next one ahead (and
/// its icon), and, on a level that unlocks one, its popup as the level opens.
/// </summary>
public sealed class NewFeatureController : Component, IInjectable
{
    public NewShapeFeaturesHolderSo? newShapeFeaturesHolderSo;

    private SignalBus? _signalBus;
    private Sprite? _nextShapeSprite;
    private string _selectedShapeFeatureName = "";
    private int _nextFeatureLevel;
    private int _previousFeatureLevel;

    /// <summary>The current world's live one, if any.</summary>
    public static NewFeatureController? Instance => World.HasCurrent ? World.Current.Singletons.GetOrNull<NewFeatureController>() : null;

    public Sprite? NextShapeSprite => _nextShapeSprite;
    public string SelectedShapeFeatureName => _selectedShapeFeatureName;
    public int NextFeatureLevel => _nextFeatureLevel;
    public int PreviousFeatureLevel => _previousFeatureLevel;

    /// <summary>A shape is still to come; without one the progress towards it means nothing.</summary>
    public bool HasNextFeature => _nextShapeSprite is not null && _nextFeatureLevel > _previousFeatureLevel;

    /// <summary>How far level <paramref name="level"/> is from the last unlock to the next (1 at the next).</summary>
    public float Progress(int level) => (float)(level - _previousFeatureLevel) / (_nextFeatureLevel - _previousFeatureLevel);

    public void Inject(IServiceProvider services) => _signalBus = services.GetRequiredService<SignalBus>();

    protected override void Awake() => World.Singletons.Set(this);

    protected override void OnDestroy() => World.Singletons.RemoveIf(this);

    protected override void Start()
    {
        var current = SaveData.Instance.Level;
        var features = newShapeFeaturesHolderSo?.newShapeFeatures ?? [];
        var levels = features.Select(f => f.introduceFeatureLevel).Order().ToList();
        var next = levels.FindIndex(l => l > current);
        if (next >= 0)
        {
            _nextFeatureLevel = levels[next];
            _previousFeatureLevel = next > 0 ? levels[next - 1] : 0;
            _nextShapeSprite = features.First(f => f.introduceFeatureLevel == _nextFeatureLevel).icon;
        }
        if (features.FirstOrDefault(f => f.introduceFeatureLevel == current) is not { } unlocked) return;
        _selectedShapeFeatureName = unlocked.newFeatureName;
        RunAsync(async token =>
        {
            await Wait.NextFrame(token);
            _signalBus?.Fire(new ShowNewFeaturePopupForShape { UnlockedShapeName = unlocked.newFeatureName });
        }, "New shape popup");
    }
}
