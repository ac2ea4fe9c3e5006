/*
 * Checks the object tree: world placement through parents, sibling order and searches, activation
 * passing down, and removal of roots from scenes. The tests build small trees on a fresh runtime
 * and compare positions, names or logged callbacks. Most effects are asserted straight after the
 * call, but queued destruction needs a step of the runtime before it shows.
 */
using System.Numerics;

namespace Veltrano.Engine.Tests.Runtime;

public sealed class HierarchyTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    public void Dispose() => _rt.Dispose();

    private sealed class Tag : Behaviour
    {
        /// <summary>
        /// May stay null: a Tag then serves as a plain search target, and its callbacks do nothing.
        /// </summary>
        public List<string>? Log;
        protected internal override void OnEnable() => Log?.Add($"enable {Name}");
        protected internal override void OnDisable() => Log?.Add($"disable {Name}");
        protected internal override void OnApplicationPause(bool paused) => Log?.Add($"pause {paused} {Name}");
    }

    /// <summary>
    /// Compares by distance because a quarter turn in floats leaves small errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void WorldPlacementGoesThroughTheParents()
    {
        var parent = new GameObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalAngleZ = 90;
        parent.LocalScale = new Vector3(2, 2, 1);
        var child = new GameObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        Near(new Vector3(10, 2, 0), child.Position); // scaled by 2, turned a quarter to +y, moved by 10
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, child.Rotation));
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));

        // Setting the world position solves for the local one: less the parent's 10 it is (0, 4,
        // 0), turned back a quarter (4, 0, 0), halved by the scale (2, 0, 0).
        child.Position = new Vector3(10, 4, 0);
        Near(new Vector3(2, 0, 0), child.LocalPosition);

        // keeping the world placement while changing parents
        child.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Position);
        // With no parent left, local values equal world values, so the child takes over the former
        // parent's 90 degrees and its scale of 2.
        Assert.Equal(90f, child.LocalAngleZ, 3);
        Near(new Vector3(2, 2, 1), child.LocalScale);
        // A transform can't be its own parent; the call throws.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent));
    }

    [Fact]
    public void SiblingOrderFindingAndComponentSearch()
    {
        var root = new GameObject("root");
        GameObject Child(string name, GameObject parent)
        {
            var g = new GameObject(name);
            g.Transform.SetParent(parent.Transform);
            return g;
        }
        var a = Child("a", root);
        var b = Child("b", root);
        var c = Child("c", root);
        var deep = Child("deep", b);
        var tag = deep.AddComponent<Tag>();

        c.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "c", "a", "b" }, root.Transform.Select(t => t.Name));
        a.Transform.SetAsLastSibling();
        Assert.Equal(new[] { "c", "b", "a" }, root.Transform.Select(t => t.Name));
        // From a, b, c the two moves give c, a, b and then c, b, a, which leaves b at index 1.
        Assert.Equal(1, b.Transform.GetSiblingIndex());

        Assert.Same(deep.Transform, root.Transform.Find("b/deep"));
        Assert.Null(root.Transform.Find("deep")); // a plain name looks at direct children only
        Assert.Same(deep.Transform, root.Transform.FindDeep("deep"));
        Assert.Same(tag, root.GetComponentInChildren<Tag>());
        Assert.Same(tag, deep.GetComponentInParent<Tag>());
        // The upward search starts at the object itself and then climbs, so a Tag further down is
        // not found from the root.
        Assert.Null(root.GetComponentInParent<Tag>());

        // Only b's own flag changes. Its descendant keeps ActiveSelf but stops being active in the
        // hierarchy, and searches skip it unless inactive objects are asked for.
        b.SetActive(false);
        Assert.False(deep.ActiveInHierarchy);
        Assert.True(deep.ActiveSelf);
        Assert.Null(root.GetComponentInChildren<Tag>());
        Assert.Same(tag, root.GetComponentInChildren<Tag>(includeInactive: true));
        Assert.Empty(EngineObject.FindObjectsOfType<Tag>());
        Assert.Single(EngineObject.FindObjectsOfType<Tag>(includeInactive: true));
    }

    [Fact]
    public void ActivationFlowsDownAndLifecycleCallsFollowIt()
    {
        var log = new List<string>();
        var parent = new GameObject("parent");
        // Inactive before the child is attached, so the child's OnEnable waits for the parent and
        // finds the log already set.
        parent.SetActive(false);
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        var t = child.AddComponent<Tag>();
        t.Log = log;
        Assert.False(t.IsActiveAndEnabled);

        parent.SetActive(true);
        t.Enabled = false;
        t.Enabled = true;
        _rt.SendApplicationPause(true);
        parent.SetActive(false);
        _rt.SendApplicationPause(false); // inactive components get no notice
        Assert.Equal(new[] { "enable child", "disable child", "enable child", "pause True child", "disable child" }, log);
    }

    private sealed class DestroysAnother : Behaviour
    {
        public GameObject? Other;
        public List<string>? RootsSeen;
        protected internal override void OnDestroy()
        {
            // Queues another root while destruction is already running; it must still be gone when
            // the same step ends.
            Destroy(Other);
            RootsSeen = GameObject.Scene.GetRootGameObjects().Select(g => g.Name).ToList();
        }
    }

    [Fact]
    public void DestroyedRootsLeaveTheirSceneByTheEndOfTheFrameAndTheRestKeepTheirOrder()
    {
        var roots = Enumerable.Range(0, 7).Select(i => new GameObject("r" + i)).ToArray();
        var destroyer = roots[4].AddComponent<DestroysAnother>();
        destroyer.Other = roots[6]; // destroyed by a destruction callback
        foreach (var i in new[] { 1, 3, 4 }) EngineObject.Destroy(roots[i]);
        // Destroy has only queued the three roots, so all seven are still counted.
        Assert.Equal(7, _rt.ActiveScene.RootCount);
        _rt.Step(1 / 60f);
        // inside the destruction phase, roots destroyed before this one are no longer listed
        Assert.Equal(new[] { "r0", "r2", "r4", "r5", "r6" }, destroyer.RootsSeen);
        // r1, r3 and r4 were queued by the test and r6 by r4's callback. The callback's list still
        // had r4 and r6, as neither had been removed by then.
        Assert.Equal(new[] { "r0", "r2", "r5" }, _rt.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        // The index closes up over the removed roots: r5 moves from 5 to 2.
        Assert.Equal(2, roots[5].Transform.GetSiblingIndex());

        // at once, and a whole scene closed
        _rt.DestroyImmediate(roots[2]);
        Assert.Equal(new[] { "r0", "r5" }, _rt.ActiveScene.GetRootGameObjects().Select(g => g.Name));
        var other = _rt.CreateScene("other");
        // Moving r5 takes it out of the active scene, so closing the other scene destroys it and
        // leaves r0 alone, with no step in between.
        _rt.MoveRootToScene(roots[5].Transform, other);
        _rt.CloseScene(other);
        Assert.Equal(0, other.RootCount);
        Assert.True(roots[5].IsDestroyed);
        Assert.Equal(new[] { "r0" }, _rt.ActiveScene.GetRootGameObjects().Select(g => g.Name));
    }
}
