/*
 * Verifies what EngineObject.Instantiate makes of a hierarchy: references inside it lead into the
 * copy, references out of it stay shared, and containers and delegates belong to the copy.
 * Templates are built inside a CreateObjectsIn(AssetStore) scope, where they stay inactive, and
 * are copied after the scope has ended, so the copies wake in the active scene. Shape turns a
 * hierarchy into text to compare, while PathOf and At find the matching object in a copy by
 * sibling position. Spawner starts a second copy from within the first.
 */
namespace Veltrano.Engine.Tests.Runtime;

public sealed class TemplateCopyTests : IDisposable
{
    private readonly EngineRuntime _rt = new();
    public void Dispose() => _rt.Dispose();

    private sealed class Button : Behaviour
    {
        public Action? OnClick;
        public int Clicks;
        public void Click() { Clicks++; OnClick?.Invoke(); }
    }

    /// <summary>
    /// Builds its own duplicate and passes Target through the remapper, which turns the template's
    /// button into the copy's. Without Remap the duplicate would point back into the template.
    /// </summary>
    private sealed class Owned : IDeepCopy
    {
        public Button? Target;
        public object DeepCopy(ObjectRemapper remap) => new Owned { Target = remap.Remap(Target) };
    }

    private sealed class Screen : Behaviour
    {
        public Transform? Bar;
        public Button? Button;
        public GameObject? Outside;
        public List<Button> Buttons = new();
        public Button[] Array = System.Array.Empty<Button>();
        public List<int> Numbers = new();
        /// <summary>
        /// Private, read-only and built with a comparer that ignores case. The copy needs its own
        /// dictionary with the same comparer, or the later lookup of "restart" would miss the key
        /// "Restart".
        /// </summary>
        private readonly Dictionary<string, Button> _byName = new(StringComparer.OrdinalIgnoreCase);
        public Dictionary<string, Button> ByName => _byName;
        public Stack<Button> History = new();
        public Owned Deep = new();
        public Action? Handlers;
        public int Restarts;
        public AnimationCurve Curve = AnimationCurve.Linear(0, 0, 1, 1);
        public void OnBtnRestart() => Restarts++;
    }

    private (GameObject template, Screen screen, Button button, GameObject outside) MakeTemplate()
    {
        // Made before the scope opens, so it is no part of the template, and a copy must keep this
        // same reference.
        var outside = new GameObject("outside");
        using (_rt.CreateObjectsIn(_rt.AssetStore))
        {
            var root = new GameObject("[Screen]");
            var bar = new GameObject("bar");
            bar.Transform.SetParent(root.Transform);
            var buttonGo = new GameObject("button");
            buttonGo.Transform.SetParent(bar.Transform);
            var button = buttonGo.AddComponent<Button>();
            var screen = root.AddComponent<Screen>();
            screen.Bar = bar.Transform;
            screen.Button = button;
            screen.Outside = outside;
            screen.Buttons.Add(button);
            screen.Array = new[] { button };
            screen.Numbers.Add(7);
            screen.ByName["Restart"] = button;
            screen.History.Push(button);
            // With null pushed last the stack enumerates as null, button. This shows that null
            // entries survive and that the order is kept; pushing the items again in enumeration
            // order would reverse it.
            screen.History.Push(null!);
            screen.Deep.Target = button;
            // as a scene binds a button: a method group, and a lambda that captures an object of the hierarchy
            button.OnClick += screen.OnBtnRestart;
            var captured = screen;
            // The captured variable lives in a closure object that the delegate targets, so the
            // Screen held inside that closure has to be replaced in the copy as well.
            screen.Handlers = () => captured.Restarts += 10;
            return (root, screen, button, outside);
        }
    }

    [Fact]
    public void ReferencesIntoTheTemplatePointIntoTheCopy()
    {
        var (template, tScreen, tButton, outside) = MakeTemplate();
        var copy = EngineObject.Instantiate(template);
        var screen = copy.GetComponent<Screen>()!;
        var button = copy.Transform.Find("bar/button")!.GameObject.GetComponent<Button>()!;

        Assert.Equal("[Screen](Clone)", copy.Name);
        Assert.NotSame(tScreen, screen);
        Assert.Same(copy.Transform.Find("bar"), screen.Bar);
        Assert.Same(button, screen.Button);
        Assert.Same(outside, screen.Outside); // outside the template: shared
        Assert.Equal(new[] { button }, screen.Buttons);
        Assert.NotSame(tScreen.Buttons, screen.Buttons); // owned lists are the copy's own
        Assert.Equal(new[] { button }, screen.Array);
        Assert.Equal(new[] { 7 }, screen.Numbers);
        Assert.NotSame(tScreen.Numbers, screen.Numbers);
        Assert.Same(button, screen.Deep.Target);
        Assert.NotSame(tScreen.ByName, screen.ByName); // a collection the component made for itself is its own
        Assert.Same(button, screen.ByName["restart"]);
        Assert.Equal(new[] { null, button }, screen.History);
        Assert.NotSame(tScreen.Curve, screen.Curve);

        // The copied button calls the copied screen's method, giving 1, and the copied lambda adds
        // 10, giving 11. The template's count stays 0, so neither delegate still reaches it.
        button.Click();
        Assert.Equal(1, screen.Restarts);
        Assert.Equal(0, tScreen.Restarts);
        screen.Handlers!();
        Assert.Equal(11, screen.Restarts);
        Assert.Equal(0, tScreen.Restarts);

        // the template is untouched and still refers to itself
        Assert.Same(tButton, tScreen.Button);
        Assert.Same(tButton, tScreen.Deep.Target);
        tButton.Click();
        Assert.Equal(1, tScreen.Restarts);
        Assert.Equal(11, screen.Restarts);
    }

    [Fact]
    public void ACopyWakesInTheActiveSceneUnderItsParentWhileTheTemplateSleeps()
    {
        var (template, _, _, _) = MakeTemplate();
        var parent = new GameObject("parent");
        var copy = EngineObject.Instantiate(template, parent.Transform);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        Assert.True(copy.ActiveInHierarchy);
        Assert.True(copy.GetComponent<Screen>()!.IsActiveAndEnabled);
        Assert.False(template.ActiveInHierarchy);
        // The template's Screen exists too, but an inactive object in the asset store is not
        // found.
        Assert.Single(EngineObject.FindObjectsOfType<Screen>());

        // copying a component copies its whole object and answers the copy's component
        var b = EngineObject.Instantiate(copy.GetComponentInChildren<Button>()!);
        Assert.Equal("button(Clone)", b.GameObject.Name);
        Assert.Null(b.Transform.Parent);
    }

    /// <summary>The hierarchy as text: name, components in braces, children in brackets; "-" marks an object switched off.</summary>
    private static string Shape(GameObject go)
    {
        // Skip(1) drops the Transform, which comes first, and leaves the added components in
        // order. A childless object that is switched off reads "-renamed{}[]".
        var comps = go.GetComponents<Component>().Skip(1).Select(c => c.GetType().Name);
        var children = go.Transform.Cast<Transform>().Select(c => Shape(c.GameObject));
        return (go.ActiveSelf ? "" : "-") + go.Name + "{" + string.Join(",", comps) + "}[" + string.Join(",", children) + "]";
    }

    private sealed class Tag : Behaviour
    {
        public GameObject? Leaf;
    }

    /// <summary>
    /// Each row names a change, says whether the source is a template or a live scene object, and
    /// gives the shape wanted from the second copy.
    /// </summary>
    [Theory]
    [InlineData("add component", true, "t{Tag,Button}[a{}[leaf{}[]],b{}[]]")]
    [InlineData("add component below", true, "t{Tag}[a{}[leaf{Button}[]],b{}[]]")]
    [InlineData("remove component", true, "t{}[a{}[leaf{}[]],b{}[]]")]
    [InlineData("add child", true, "t{Tag}[a{}[leaf{}[],new{}[]],b{}[]]")]
    [InlineData("remove child", true, "t{Tag}[b{}[]]")]
    [InlineData("move child out", true, "t{Tag}[a{}[],b{}[]]")]
    [InlineData("reorder children", true, "t{Tag}[b{}[],a{}[leaf{}[]]]")]
    [InlineData("rename and switch off", true, "t{Tag}[a{}[-renamed{}[]],b{}[]]")]
    [InlineData("add component", false, "t{Tag,Button}[a{}[leaf{}[]],b{}[]]")]
    [InlineData("remove child", false, "t{Tag}[b{}[]]")]
    [InlineData("reorder children", false, "t{Tag}[b{}[],a{}[leaf{}[]]]")]
    public void ACopyFollowsChangesMadeToItsSourceSinceTheLastCopy(string change, bool template, string expected)
    {
        GameObject Make()
        {
            var t = new GameObject("t");
            var a = new GameObject("a");
            a.Transform.SetParent(t.Transform, false);
            var leaf = new GameObject("leaf");
            leaf.Transform.SetParent(a.Transform, false);
            new GameObject("b").Transform.SetParent(t.Transform, false);
            t.AddComponent<Tag>().Leaf = leaf;
            return t;
        }
        GameObject src;
        if (template) using (_rt.CreateObjectsIn(_rt.AssetStore)) src = Make();
        else src = Make();
        // This copy comes before the change, so anything Instantiate may remember about the source
        // is already in place. The second copy then shows whether that still matches the source.
        var first = EngineObject.Instantiate(src);
        Assert.Equal("t(Clone){Tag}[a{}[leaf{}[]],b{}[]]", Shape(first));

        var a = src.Transform.Find("a")!;
        var leaf = a.Find("leaf")!;
        // The scope matters to "add child", which creates an object that has to live in the asset
        // store like the template it joins.
        using (_rt.CreateObjectsIn(_rt.AssetStore))
            switch (change)
            {
                case "add component": src.AddComponent<Button>(); break;
                case "add component below": leaf.GameObject.AddComponent<Button>(); break;
                case "remove component": _rt.DestroyImmediate(src.GetComponent<Tag>()!); break;
                case "add child": new GameObject("new").Transform.SetParent(a, false); break;
                case "remove child": _rt.DestroyImmediate(a.GameObject); break;
                // The leaf becomes a root of its own while Tag.Leaf still names it. It is now an
                // outside reference, which the copy must share.
                case "move child out": leaf.SetParent(null); break;
                case "reorder children": src.Transform.Find("b")!.SetAsFirstSibling(); break;
                case "rename and switch off": leaf.GameObject.Name = "renamed"; leaf.GameObject.SetActive(false); break;
            }

        var second = EngineObject.Instantiate(src);
        // Only the root gets the (Clone) suffix. The replacement hits every "t{", so a new row
        // must not use a child name that ends in t.
        Assert.Equal(expected.Replace("t{", "t(Clone){"), Shape(second));
        // the copy's references still lead into the copy, and the first copy kept its shape
        if (second.GetComponent<Tag>() is { } tag)
            Assert.Same(leaf.IsChildOf(src.Transform) ? At(second, PathOf(leaf, src)) : leaf.GameObject, tag.Leaf);
        Assert.Equal("t(Clone){Tag}[a{}[leaf{}[]],b{}[]]", Shape(first));
        Assert.Same(first.Transform.Find("a/leaf")!.GameObject, first.GetComponent<Tag>()!.Leaf);
    }

    /// <summary>
    /// Lists the sibling indexes from root down to t, putting each in front while climbing. After
    /// "reorder children" a is child 1 and leaf its child 0, which gives 1, 0; t equal to root
    /// gives an empty list. t must lie under root, or the climb ends in a null Parent, so the
    /// caller asks IsChildOf first.
    /// </summary>
    private static List<int> PathOf(Transform t, GameObject root)
    {
        var path = new List<int>();
        for (; t != root.Transform; t = t.Parent!) path.Insert(0, t.GetSiblingIndex());
        return path;
    }

    /// <summary>
    /// Follows the indexes down another hierarchy. Names may differ, as after a rename, but the
    /// order of children must match.
    /// </summary>
    private static GameObject At(GameObject root, List<int> path)
    {
        var t = root.Transform;
        foreach (var i in path) t = t.GetChild(i);
        return t.GameObject;
    }

    private sealed class Spawner : Behaviour
    {
        public static GameObject? Other;
        public Transform? Own;
        public GameObject? Spawned;

        /// <summary>
        /// Called on the new component while its object is being copied, so this Instantiate runs
        /// nested inside the outer one.
        /// </summary>
        protected internal override void OnCopied(Component original)
        {
            if (Other is not null) Spawned = Instantiate(Other);
        }
    }

    [Fact]
    public void ACopyMadeWhileAnotherIsBeingCopiedKeepsBothApart()
    {
        GameObject outer, inner;
        using (_rt.CreateObjectsIn(_rt.AssetStore))
        {
            inner = new GameObject("inner");
            new GameObject("part").Transform.SetParent(inner.Transform, false);
            inner.AddComponent<Tag>().Leaf = inner.Transform.GetChild(0).GameObject;
            outer = new GameObject("outer");
            new GameObject("own").Transform.SetParent(outer.Transform, false);
            outer.AddComponent<Spawner>().Own = outer.Transform.GetChild(0);
            // Tag is added after Spawner, so references are checked both in the component that
            // starts the nested copy and in one behind it.
            outer.AddComponent<Tag>().Leaf = outer.Transform.GetChild(0).GameObject;
        }
        // Static state outlives the test, so the finally clause must clear it, or later copies of
        // a Spawner would spawn this object too.
        Spawner.Other = inner;
        try
        {
            var copy = EngineObject.Instantiate(outer);
            var spawner = copy.GetComponent<Spawner>()!;
            Assert.Same(copy.Transform.GetChild(0), spawner.Own);
            Assert.Same(copy.Transform.GetChild(0).GameObject, copy.GetComponent<Tag>()!.Leaf);
            var spawned = spawner.Spawned!;
            Assert.Equal("inner(Clone){Tag}[part{}[]]", Shape(spawned));
            Assert.Same(spawned.Transform.GetChild(0).GameObject, spawned.GetComponent<Tag>()!.Leaf);
            Assert.True(copy.ActiveInHierarchy && spawned.ActiveInHierarchy);
        }
        finally { Spawner.Other = null; }
    }
}
