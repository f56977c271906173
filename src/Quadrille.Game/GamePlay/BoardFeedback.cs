namespace Quadrille.Game.GamePlay;

/// <summary>
/// The sounds the board rules and the drag ask for (the audio system implements it). Without one, nothing plays.
/// </summary>
public interface IBoardSounds
{
    /// <summary>The sound "Pick", at a random pitch from 1 to 1.2: a shape is picked up.</summary>
    void PlayPick();

    /// <summary>The sound "Drop", at a random pitch from 1 to 1.2: a shape is put down on the board.</summary>
    void PlayDrop() { }

    /// <summary>Stops "Fill" (the box chime) so that a clear is heard on its own.</summary>
    void StopFill();

    /// <summary>The sound "CompletedRow": full lines explode.</summary>
    void PlayCompletedRow();
}

/// <summary>The haptic pulses the drag asks for (the haptics service implements it). Without one, nothing pulses.</summary>
public interface IBoardHaptics
{
    void MediumImpact();
}
