/*
 * Checks that instantiating a template yields an independent object tree: references into the
 * template lead to the matching objects of the copy, those to objects outside it stay shared, and
 * owned collections are duplicated. MakeTemplate builds a small hierarchy in the runtime's asset
 * store, and its Screen component holds one field for each kind of reference. The first test
 * compares the copy with the template field by field and then clicks both to see that delegates
 * are redirected. The second checks where copies wake while the template sleeps.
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
    /// A plain class that copies itself. It has to pass its reference through the remapper, or the
    /// copy would go on pointing at the template's button.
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
        /// Private and read-only, so the copier has to handle a field that code outside the class
        /// cannot assign. The comparer has to be carried over too: the test stores "Restart" and
        /// looks up "restart".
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
        var outside = new GameObject("outside");
        // Objects made inside this block belong to the asset store and stay inactive. The object
        // called outside is made before it, so it is a normal scene object and no part of the
        // template.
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
            // Pushed last, so null is on top. A stack lists its top first, so the copy must give
            // null and then the button; copying by pushing in listing order would reverse them.
            screen.History.Push(null!);
            screen.Deep.Target = button;
            // as a scene binds a button: a method group, and a lambda that captures an object of the hierarchy
            button.OnClick += screen.OnBtnRestart;
            // The lambda keeps this variable in a hidden closure object, so redirecting the
            // delegate's direct target is not enough: the captured reference inside the closure
            // must be replaced as well.
            var captured = screen;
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

        // The click runs the copied method group and adds 1, and Handlers then adds 10 through the
        // closure, giving 11. The template's count stays 0, which shows that neither delegate
        // still leads back to it.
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
        // The template's own click raised only its own count to 1; the copy remains at 11.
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
        // Two Screen components exist by now, but the search must return only the copy's, as the
        // template sleeps in the asset store.
        Assert.Single(EngineObject.FindObjectsOfType<Screen>());

        // copying a component copies its whole object and answers the copy's component
        var b = EngineObject.Instantiate(copy.GetComponentInChildren<Button>()!);
        // The name shows that the copy starts at the button's own object, not at the root of its
        // hierarchy. No parent was passed, so it stands at the top level and not under "bar".
        Assert.Equal("button(Clone)", b.GameObject.Name);
        Assert.Null(b.Transform.Parent);
    }
}
