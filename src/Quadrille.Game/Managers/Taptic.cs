using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Managers;

/// <summary>The one way the game asks for a vibration: dropped while the player has switched haptics off.</summary>
public static class Taptic
{
    public static void Play(HapticFeedback kind)
    {
        if (!SaveData.Instance.Taptic || !World.HasCurrent) return;
        World.Current.Platform.Haptics.Play(kind);
    }
}
