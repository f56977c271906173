using Quadrille.Game.GamePlay;
using Quadrille.Game.Managers;

namespace Quadrille.Game.AudioSystem;

/// <summary>
/// The sound requests of the board, the drag, scoring, gems and the game state, played through the audio manager.
/// Without a manager (a bare test scene) nothing plays.
/// </summary>
public sealed class GameSounds : IBoardSounds, IScoreSounds, IGameStateSounds
{
    /// <summary>Picking up and putting down vary a little, so repeated moves do not sound mechanical.</summary>
    public const float MinHandlingPitch = 1f;

    public const float MaxHandlingPitch = 1.2f;

    private static AudioManager? Manager => AudioManager.CurrentOrNull;

    public void PlayPick() => Manager?.PlayAudio(AudioName.Pick).SetRandomPitch(MinHandlingPitch, MaxHandlingPitch);

    public void PlayDrop() => Manager?.PlayAudio(AudioName.Drop).SetRandomPitch(MinHandlingPitch, MaxHandlingPitch);

    public void StopFill() => Manager?.StopAudio(AudioName.Fill);

    public void PlayFill(float volume, float pitch) => Manager?.PlayAudio(AudioName.Fill).SetVolume(volume).SetPitch(pitch);

    public void PlayCompletedRow() => Manager?.PlayAudio(AudioName.CompletedRow);

    public void PlayExcellent() => Manager?.PlayAudio(AudioName.Excellent);

    public void PlayCollectItemStart() => Manager?.PlayAudio(AudioName.CollectItemStart);

    public void PlayCollectItemReached() => Manager?.PlayAudio(AudioName.CollectItemReached);

    public void PlayWin() => Manager?.PlayAudio(AudioName.Win);
}
