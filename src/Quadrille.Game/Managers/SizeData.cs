using System.Numerics;

namespace Quadrille.Game.Managers;

/// <summary>
/// How one board size is framed. Each range holds the value on a 9:16 screen (X) and on a tall screen (Y);
/// the screen's shape picks a value between them.
/// </summary>
public readonly record struct SizeData(Vector2 CameraSizeRange, Vector2 CameraYPositionRange, Vector2 MovableOffsetRange);
