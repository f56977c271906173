namespace Quadrille.Engine.Tweening;

/// <summary>What a looping tween does at the end of each cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start and play forward again.</summary>
    Restart,

    /// <summary>Play backward to the start, then forward, and so on.</summary>
    Yoyo,

    /// <summary>Each cycle starts where the last one ended and moves by the same change (value tweens only; a sequence restarts).</summary>
    Incremental,
}
