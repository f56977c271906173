using Quadrille.Engine.Core;
using Quadrille.Engine.Input;

namespace Quadrille.Game.UI;

/// <summary>
/// The keys something has already answered in this frame, per world: one key does one thing a frame, so Escape that
/// puts a held shape back does not also open the settings, and Enter on a focused button does not also press the
/// screen's main one. Whoever hears a key while input is dispatched (an input action) claims it before any Update.
/// </summary>
public sealed class KeyClaims
{
    private readonly Dictionary<Key, long> _frames = [];
    private readonly World _world;

    private KeyClaims(World world) => _world = world;

    public static KeyClaims For(World world) => world.Singletons.GetOrAdd(world, static w => new KeyClaims(w));

    /// <summary>Claims the key for this frame; false when something else has it already.</summary>
    public bool TryClaim(Key key)
    {
        if (IsClaimed(key)) return false;
        _frames[key] = _world.Clock.FrameCount;
        return true;
    }

    public bool IsClaimed(Key key) => _frames.TryGetValue(key, out var frame) && frame == _world.Clock.FrameCount;
}
