namespace Quadrille.Game.Managers;

/// <summary>
/// Where the scene switcher asks the app store for a review (the in-app review service implements it and is bound in
/// the application container). Without one bound, the request is only logged.
/// </summary>
public interface IInAppReview
{
    void RequestReview();
}
