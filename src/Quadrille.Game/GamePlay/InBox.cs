using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.GamePlay;

/// <summary>The box shown in a closed cell; opening and closing it come with the box rules.</summary>
public sealed class InBox : Component
{
    public const string PoolTag = "InBox";

    public SpriteRenderer? spriteRenderer;
    public Material? shineMat;
    public Material? normalMat;
}
