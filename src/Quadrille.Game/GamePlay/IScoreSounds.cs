namespace Quadrille.Game.GamePlay;

/// <summary>
/// The sound requests of scoring and gems, by the audio catalogue's names: "Fill", "Excellent", "CollectItemStart",
/// "CollectItemReached". The audio system implements it; without one, nothing plays.
/// </summary>
public interface IScoreSounds
{
    /// <summary>Stops "Fill" if it is playing.</summary>
    void StopFill();

    /// <summary>Plays "Fill" at this volume and pitch.</summary>
    void PlayFill(float volume, float pitch);

    void PlayExcellent();

    void PlayCollectItemStart();

    void PlayCollectItemReached();
}
