using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The rules that close cells and clear lines; one per game scene, found in the scene by its container.
/// The box and line rules themselves come with their own work.
/// </summary>
public sealed class LineChecker : Component
{
    public const string FullCubePoolTag = "FullCubeParticle";
    public const string CubeName = "InBox";

    /// <summary>From a cell's key node to the cell's centre.</summary>
    public static readonly Vector2 CellCentreOffset = new(0.5f, -0.5f);
}
