using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.Managers;

/// <summary>
/// The table that frames each board size: camera size, camera height and the distance of the offered-shape slots
/// below the board, each between its 9:16 value and its tall-screen value.
/// </summary>
public sealed class SizeController : Component
{
    /// <summary>Width over height of a 9:16 screen: the t = 0 end.</summary>
    public const float MinRatio = 0.56f;

    /// <summary>Width over height of a tall screen: the t = 1 end.</summary>
    public const float MaxRatio = 0.47f;

    /// <summary>Fixed shift of the camera's vertical position below the table's value.</summary>
    public const float CameraYShift = -5.4f;

    private readonly Dictionary<(int Width, int Height), SizeData> _sizes = [];
    private readonly HashSet<(int Width, int Height)> _reportedUnknown = [];

    public IReadOnlyDictionary<(int Width, int Height), SizeData> Sizes => _sizes;

    protected override void Awake() => FillTable();

    private void FillTable()
    {
        _sizes.Clear();
        Add(4, 5, new(5.0f, 5.4f), new(0.55f, 0.5f), new(1.0f, 1.3f));
        Add(5, 5, new(4.8f, 5.3f), new(0.65f, 0.6f), new(1.0f, 1.3f));
        Add(5, 6, new(5.5f, 5.6f), new(-0.8f, -1.0f), new(1.0f, 1.3f));
        Add(6, 6, new(5.8f, 6.7f), new(-0.8f, -0.3f), new(1.0f, 1.0f));
        Add(6, 7, new(6.4f, 6.3f), new(-1.3f, -1.6f), new(1.0f, 1.3f));
        Add(7, 7, new(6.7f, 7.3f), new(-1.2f, -1.3f), new(1.0f, 1.3f));
    }

    private void Add(int width, int height, Vector2 cameraSize, Vector2 cameraY, Vector2 movableOffset)
        => _sizes[(width, height)] = new SizeData(cameraSize, cameraY, movableOffset);

    public float GetCameraSize(Grid grid) => GetCameraSize(grid.width, grid.height);

    /// <summary>The camera's vertical position, the fixed shift included.</summary>
    public float GetCameraYPosition(Grid grid) => GetCameraYPosition(grid.width, grid.height);

    /// <summary>How far below the board's bottom edge the offered-shape slots sit.</summary>
    public float GetMovableOffset(Grid grid) => GetMovableOffset(grid.width, grid.height);

    public SizeData GetSizeData(Grid grid) => GetSizeData(grid.width, grid.height);

    public float GetCameraSize(int width, int height) => ValueAt(GetSizeData(width, height).CameraSizeRange);

    public float GetCameraYPosition(int width, int height) => ValueAt(GetSizeData(width, height).CameraYPositionRange) + CameraYShift;

    public float GetMovableOffset(int width, int height) => ValueAt(GetSizeData(width, height).MovableOffsetRange);

    /// <summary>
    /// The record of a board size. A size missing from the table would give a camera of size 0 (nothing visible,
    /// and a division by zero in every screen conversion), so it takes the nearest size in the table instead.
    /// </summary>
    public SizeData GetSizeData(int width, int height)
    {
        if (_sizes.Count == 0) FillTable();
        if (_sizes.TryGetValue((width, height), out var data)) return data;
        var nearest = _sizes.MinBy(pair => Math.Abs(pair.Key.Width - width) + Math.Abs(pair.Key.Height - height));
        if (_reportedUnknown.Add((width, height)))
            Log.Warning($"No size data for a {width}x{height} board; using {nearest.Key.Width}x{nearest.Key.Height}");
        return nearest.Value;
    }

    /// <summary>The screen-shape parameter: 0 on a 9:16 screen or wider, 1 at ratio 0.47 or narrower.</summary>
    public float CalculateTimeValueForLerp()
    {
        var screen = World.Screen;
        var ratio = screen.Width / (float)screen.Height;
        return Math.Clamp((ratio - MinRatio) / (MaxRatio - MinRatio), 0f, 1f);
    }

    private float ValueAt(Vector2 range)
    {
        var t = CalculateTimeValueForLerp();
        return range.X + (range.Y - range.X) * t;
    }
}
