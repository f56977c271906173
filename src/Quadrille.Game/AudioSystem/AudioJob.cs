namespace Quadrille.Game.AudioSystem;

/// <summary>A request to start, stop or replay a sound, run by <see cref="AudioManager"/> one frame after it is made.</summary>
public sealed class AudioJob
{
    public AudioJob(AudioAction audioAction, AudioName audioName)
    {
        AudioAction = audioAction;
        AudioName = audioName;
    }

    public AudioAction AudioAction { get; }
    public AudioName AudioName { get; }
    public AudioParams Params { get; } = new();

    public override string ToString() => $"{AudioAction} {AudioName}";
}
