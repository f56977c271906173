using Quadrille.Game.Managers;

namespace Quadrille.Game.Tarnwick;

/// <summary>The scene switcher's review request, answered by the store's review flow.</summary>
public sealed class TarnwickInAppReview : IInAppReview
{
    public void RequestReview() => Tarnwick.RequestReview();
}
