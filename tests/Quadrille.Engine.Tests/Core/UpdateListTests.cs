using System.Reflection;
using Quadrille.Engine.Core;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Core;

/// <summary>
/// Which components the frame loop calls each frame is learnt from the base Update and LateUpdate, not looked up:
/// these hold that a type without an override drops out after one call and that every override keeps being called.
/// </summary>
public class UpdateListTests
{
    private sealed class Quiet : Component;

    private class Counter : Component
    {
        public int Updates;
        public int LateUpdates;
        protected override void Update() => Updates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    // Inherits both overrides without declaring one itself.
    private sealed class InheritsCounter : Counter;

    private sealed class LateOnly : Component
    {
        public int LateUpdates;
        protected override void LateUpdate() => LateUpdates++;
    }

    // What the rule below forbids: the frame loop takes the call of the base for "no override" and drops it.
    private sealed class CallsBase : Component
    {
        public int Updates;
        protected override void Update()
        {
            base.Update();
            Updates++;
        }
    }

    private static GameHarness Scene()
    {
        var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ => { }));
        h.LoadScene("S");
        return h;
    }

    [Fact]
    public void Components_without_an_override_leave_the_frame_loop_after_one_frame_and_overrides_run_every_frame()
    {
        using var h = Scene();
        var lifecycle = h.World.Lifecycle;
        var (before, lateBefore) = (lifecycle.RunningUpdaters, lifecycle.RunningLateUpdaters);
        var quiet = new GameObject("quiet").AddComponent<Quiet>();
        var counter = new GameObject("counter").AddComponent<Counter>();
        var inherits = new GameObject("inherits").AddComponent<InheritsCounter>();
        var late = new GameObject("late").AddComponent<LateOnly>();

        h.Frame(3);

        Assert.Equal((3, 3), (counter.Updates, counter.LateUpdates));
        Assert.Equal((3, 3), (inherits.Updates, inherits.LateUpdates));
        Assert.Equal(3, late.LateUpdates);
        // Counter and InheritsCounter update; Counter, InheritsCounter and LateOnly late-update.
        Assert.Equal((before + 2, lateBefore + 3), (lifecycle.RunningUpdaters, lifecycle.RunningLateUpdaters));

        // A type learnt once is never listed again in this world, switched off and on or newly made.
        quiet.Enabled = false;
        quiet.Enabled = true;
        new GameObject("quiet 2").AddComponent<Quiet>();
        Assert.Equal((before + 2, lateBefore + 3), (lifecycle.RunningUpdaters, lifecycle.RunningLateUpdaters));
        var counter2 = new GameObject("counter 2").AddComponent<Counter>();
        h.Frame(2);
        Assert.Equal((2, 2), (counter2.Updates, counter2.LateUpdates));
        Assert.Equal(5, counter.Updates);
    }

    [Fact]
    public void The_scanner_finds_an_override_that_calls_the_base()
        => Assert.Equal([$"{typeof(CallsBase).FullName}.Update"], OverridesCallingTheBase(typeof(CallsBase).Assembly)
            .Where(name => name.StartsWith(typeof(UpdateListTests).FullName!, StringComparison.Ordinal)));

    [Fact]
    public void No_component_of_the_engine_or_the_game_calls_the_base_Update_or_LateUpdate()
    {
        // A component whose override calls base.Update() would be taken for one without an override and stop updating.
        Assert.Empty(OverridesCallingTheBase(typeof(Component).Assembly));
        Assert.Empty(OverridesCallingTheBase(typeof(Quadrille.Game.GameBootstrap).Assembly));
    }

    private static readonly MethodInfo[] BaseMethods =
        [.. new[] { "Update", "LateUpdate" }.Select(n => typeof(Component).GetMethod(n, BindingFlags.Instance | BindingFlags.NonPublic)!)];

    /// <summary>Every Update or LateUpdate override whose body calls Component's own (a `call` to it in its IL).</summary>
    private static IEnumerable<string> OverridesCallingTheBase(Assembly assembly)
    {
        const byte call = 0x28;
        foreach (var type in assembly.GetTypes().Where(t => t.IsSubclassOf(typeof(Component))))
        foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly))
        {
            if (!BaseMethods.Contains(method.GetBaseDefinition())) continue;
            var il = method.GetMethodBody()?.GetILAsByteArray() ?? [];
            for (var i = 0; i + 4 < il.Length; i++)
            {
                if (il[i] != call) continue;
                MethodBase? target;
                try
                {
                    target = type.Module.ResolveMethod(BitConverter.ToInt32(il, i + 1));
                }
                catch (ArgumentException)
                {
                    continue; // an operand byte that happens to look like the opcode
                }
                if (target is MethodInfo m && BaseMethods.Contains(m))
                {
                    yield return $"{type.FullName}.{method.Name}";
                    break;
                }
            }
        }
    }
}
