using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// How one sprite id is drawn: its texture, and the share of the texture kept unstretched at each edge
/// (0 stretches the whole picture). The kept border is drawn at that share of the shorter side of the
/// destination, so rounded ends and corners keep their shape whatever the sprite's proportions.
/// </summary>
public sealed record SpriteStyle(string Name, Texture2D Texture, float Slice);
