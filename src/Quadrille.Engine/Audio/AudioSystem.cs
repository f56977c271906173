namespace Quadrille.Engine.Audio;

/// <summary>Clips, sources and the mixer, played through a backend the host provides.</summary>
public sealed class AudioSystem : IDisposable
{
    internal void Update()
    {
    }

    public void Dispose()
    {
    }
}
