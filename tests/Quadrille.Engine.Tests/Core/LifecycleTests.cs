/*
 * Pins down the order in which components get their lifecycle calls as objects are switched,
 * destroyed and run through frames, and how transforms compose. Recorder components write their
 * calls to one static list, which the tests compare with the exact sequence expected. Scene
 * empties that list and loads an empty scene, so it has to run before a test makes any objects.
 * Activation and destruction are checked straight after the call, without a frame, while Start and
 * Update need h.Frame.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Calls is static so that recorders on different objects share one timeline; the Id in front
    /// of an entry tells them apart. xUnit runs the tests of one class one after another, so they
    /// don't mix their entries.
    /// </summary>
    private sealed class Recorder : Component
    {
        public static readonly List<string> Calls = [];
        public string Id { get; set; } = "";
        protected override void Awake() => Calls.Add($"{Id}.Awake");
        protected override void OnEnable() => Calls.Add($"{Id}.OnEnable");
        protected override void Start() => Calls.Add($"{Id}.Start");
        protected override void Update() => Calls.Add($"{Id}.Update");
        protected override void OnDisable() => Calls.Add($"{Id}.OnDisable");
        protected override void OnDestroy() => Calls.Add($"{Id}.OnDestroy");
    }

    /// <summary>
    /// Runs a test's own code in the middle of an activation, which is how changes from inside a
    /// switch are provoked.
    /// </summary>
    private sealed class OnEnableAction : Component
    {
        public Action? Then { get; set; }
        protected override void OnEnable() => Then?.Invoke();
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("bad update");
    }

    /// <summary>
    /// The caller owns the harness and disposes it. Clearing the list first keeps the calls of an
    /// earlier test out of this one.
    /// </summary>
    private static GameHarness Scene()
    {
        Recorder.Calls.Clear();
        var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ => { }));
        h.LoadScene("S");
        return h;
    }

    [Fact]
    public void Awake_and_OnEnable_at_once_Start_before_the_first_Update()
    {
        using var h = Scene();
        var obj = new GameObject("a");
        obj.AddComponent(new Recorder { Id = "a" });
        Assert.Equal(["a.Awake", "a.OnEnable"], Recorder.Calls);
        h.Frame(2);
        // Start comes once, in the first frame, ahead of that frame's Update; the second frame
        // adds only an Update.
        Assert.Equal(["a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update"], Recorder.Calls);
    }

    [Fact]
    public void An_inactive_object_wakes_on_first_activation_and_children_follow_their_parent()
    {
        using var h = Scene();
        var parent = new GameObject("p", active: false);
        var child = new GameObject("c", parent.Transform);
        child.AddComponent(new Recorder { Id = "c" });
        // A frame passes first to show that a component under an inactive parent isn't even woken,
        // though its own object was never switched off.
        h.Frame();
        Assert.Empty(Recorder.Calls);

        parent.SetActive(true);
        Assert.Equal(["c.Awake", "c.OnEnable"], Recorder.Calls);
        Assert.True(child.ActiveInHierarchy);

        Recorder.Calls.Clear();
        parent.SetActive(false);
        Assert.Equal(["c.OnDisable"], Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
        // ActiveSelf is the object's own switch and doesn't change with the parent;
        // ActiveInHierarchy also needs the parent to be on.
        Assert.True(child.ActiveSelf);
    }

    [Fact]
    public void A_child_switched_off_itself_stays_off_when_its_parent_comes_back()
    {
        using var h = Scene();
        var parent = new GameObject("p");
        var child = new GameObject("c", parent.Transform);
        child.AddComponent(new Recorder { Id = "c" });
        child.SetActive(false);
        parent.SetActive(false);
        // Cleared after both switches, so that the list holds only what the parent's return
        // causes, which must be nothing.
        Recorder.Calls.Clear();
        parent.SetActive(true);
        Assert.Empty(Recorder.Calls);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void Objects_switched_from_inside_a_switch_come_on_whole_and_the_outer_walk_goes_on_with_what_it_found()
    {
        using var h = Scene();
        var other = new GameObject("o", active: false);
        new GameObject("oc", other.Transform).AddComponent(new Recorder { Id = "oc" });
        var parent = new GameObject("p", active: false);
        var first = new GameObject("c1", parent.Transform);
        // This component must be added before c1's recorder: its action then runs before that
        // recorder wakes, which the expected order relies on.
        first.AddComponent(new OnEnableAction
        {
            // Switches another tree on, and gives the object being switched a child the walk did not list.
            Then = () =>
            {
                other.SetActive(true);
                new GameObject("late", parent.Transform).AddComponent(new Recorder { Id = "late" });
            },
        });
        first.AddComponent(new Recorder { Id = "c1" });
        new GameObject("c2", parent.Transform).AddComponent(new Recorder { Id = "c2" });

        parent.SetActive(true);

        // The other tree and the late child wake fully inside c1's action, then c1's recorder and
        // c2 follow. The late child appears once, because the outer walk doesn't visit it again.
        Assert.Equal(["oc.Awake", "oc.OnEnable", "late.Awake", "late.OnEnable", "c1.Awake", "c1.OnEnable", "c2.Awake", "c2.OnEnable"], Recorder.Calls);
        Recorder.Calls.Clear();
        parent.SetActive(false);
        // By now the late child is an ordinary last child, so it goes off with the rest. The other
        // tree isn't under this parent and stays on.
        Assert.Equal(["c1.OnDisable", "c2.OnDisable", "late.OnDisable"], Recorder.Calls);
    }

    [Fact]
    public void Destroy_disables_then_destroys_children_too()
    {
        using var h = Scene();
        var parent = new GameObject("p");
        parent.AddComponent(new Recorder { Id = "p" });
        var child = new GameObject("c", parent.Transform);
        child.AddComponent(new Recorder { Id = "c" });
        Recorder.Calls.Clear();
        GameObject.Destroy(parent);
        // Children go before their parent, and a component is disabled before it is destroyed. All
        // of it has happened by the time Destroy returns.
        Assert.Equal(["c.OnDisable", "c.OnDestroy", "p.OnDisable", "p.OnDestroy"], Recorder.Calls);
        Assert.True(child.IsDestroyed);
        Assert.DoesNotContain(parent, h.ActiveScene.RootObjects);
        h.Frame();
        // The next frame must add nothing: no second OnDestroy, and no Start or Update for a
        // destroyed component.
        Assert.Equal(4, Recorder.Calls.Count);
    }

    [Fact]
    public void A_throwing_Update_is_logged_and_the_frame_goes_on()
    {
        using var h = Scene();
        // The thrower is made first, so that the good component is the one at risk if an exception
        // ended the frame's updates.
        new GameObject("bad").AddComponent<Thrower>();
        new GameObject("good").AddComponent(new Recorder { Id = "g" });
        h.Frame(2);
        Assert.Equal(2, Recorder.Calls.Count(c => c == "g.Update"));
        // Two errors in two frames show that a component that throws stays in the loop and is
        // called again.
        Assert.Equal(2, h.Log.Messages(LogLevel.Error).Count(m => m.Contains("bad update")));
    }

    [Fact]
    public void World_positions_compose_through_parents_and_survive_reparenting()
    {
        using var h = Scene();
        var parent = new GameObject("p");
        parent.Transform.Position = new System.Numerics.Vector3(2, 3, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 1);
        parent.Transform.LocalEulerZ = 90;
        var child = new GameObject("c", parent.Transform);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 0, 0);

        // (1, 0) scaled by 2 is (2, 0), turned 90° is (0, 2), and shifted by (2, 3) is (2, 5).
        AssertClose(new(2, 5, 0), child.Transform.Position);

        // Without a second argument SetParent keeps the world place, so the local position becomes
        // (2, 5) and the turn of 90° moves into the child. The next step starts from these local
        // values.
        child.Transform.SetParent(null);
        AssertClose(new(2, 5, 0), child.Transform.Position);
        Assert.Equal(90f, child.Transform.EulerZ, 3);
        Assert.Contains(child, h.ActiveScene.RootObjects);

        // Keeping local values under the scaled, turned parent moves it: (2, 5) → scale 2, turn 90°, shift (2, 3).
        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        // (2, 5) becomes (4, 10), then (-10, 4), then (-8, 7).
        AssertClose(new(-8, 7, 0), child.Transform.Position);
    }

    /// <summary>
    /// Turning by 90° in floats isn't exact, so positions are compared by distance and not for
    /// equality.
    /// </summary>
    private static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual)
        => Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
