/*
 * Checks the two ways to make a tree of objects at run time: Templates.Instantiate runs a
 * registered builder on a new root, and EngineObject.Instantiate copies an existing object or
 * component with its children. View and BindsOnce note in Awake what they found, so a test can
 * tell whether they woke before or after the tree was built or the fields were copied. Template
 * registrations are shared by the whole process, so Dispose clears them after each test.
 */
using System.Numerics;
using Garrow.Engine.Hosting;

namespace Garrow.Engine.Tests.Scenes;

public sealed class TemplateAndCloneTests : IDisposable
{
    private sealed class View : Component
    {
        public string? FoundTitle;
        public View? Partner;
        public GameObject? Icon;
        public List<GameObject> Slots = new();
        public int Level;

        /// <summary>
        /// Stays null when the path is not there yet, so a View that wakes too early gives itself
        /// away.
        /// </summary>
        protected internal override void Awake() => FoundTitle = Transform.Find("Header/Title")?.GameObject.Name;
    }

    // binds its "button" once in Awake, as the list cells do; readonly lists are never copied, like a button's listeners
    private sealed class BindsOnce : Component
    {
        public readonly List<string> Listeners = new();
        /// <summary>
        /// If this were copied as true, Awake on the copy would return at once and leave the copy's
        /// Listeners empty.
        /// </summary>
        [NotCopied]
        private bool bound;
        private int taps;

        public int Taps => taps;

        public void Tap() => taps++;

        protected internal override void Awake()
        {
            if (bound)
                return;
            bound = true;
            Listeners.Add("tap");
        }
    }

    public void Dispose() => Templates.Clear();

    [Fact]
    public void ACopyOfABoundCellBindsItsOwnListenersWhilePlainPrivateStateIsCopied()
    {
        using var host = new HeadlessHost();
        var original = new GameObject("Cell").AddComponent<BindsOnce>();
        original.Tap();
        // Already filled here without a frame having run: adding the component to an active object
        // wakes it at once.
        Assert.Equal(["tap"], original.Listeners);
        var copy = EngineObject.Instantiate(original);
        // the [NotCopied] flag starts unset on the copy, so its Awake adds the copy's own listener
        Assert.Equal(["tap"], copy.Listeners);
        // The single tap on the original came over with the private field; the copy itself was
        // never tapped.
        Assert.Equal(1, copy.Taps);
    }

    [Fact]
    public void ATemplateInstanceWakesOnlyAfterItsBuilderMadeTheWholeTree()
    {
        using var host = new HeadlessHost();
        // Registered with the ".prefab" ending but asked for without it below; both name the same
        // template.
        Templates.Register("UI/Panels/ShopView.prefab", root =>
        {
            root.AddComponent<View>(); // added first, but the children below exist before it wakes
            var header = new GameObject("Header");
            header.Transform.SetParent(root.Transform, false);
            new GameObject("Title").Transform.SetParent(header.Transform, false);
        });
        var canvas = new GameObject("Canvas");
        var view = Templates.Instantiate("UI/Panels/ShopView", canvas.Transform)!;
        // The instance is named after the last part of the path.
        Assert.Equal("ShopView", view.Name);
        Assert.Same(canvas.Transform, view.Transform.Parent);
        Assert.Equal("Title", view.GetComponent<View>()!.FoundTitle);
        Assert.NotNull(GameObject.Find("Canvas/ShopView/Header/Title"));
        // A path that was never registered gives null, not an exception.
        Assert.Null(Templates.Instantiate("UI/Panels/Missing"));
    }

    [Fact]
    public void AUiTemplateCanHaveARectTransformAtItsRoot()
    {
        using var host = new HeadlessHost();
        Templates.Register("UI/Panels/Toast", root =>
        {
            // The cast holds only because the factory passed as the last argument to Register
            // creates the root's transform before the builder runs.
            var rect = (Garrow.Engine.UI.RectTransform)root.Transform;
            rect.SizeDelta = new Vector2(300, 80);
        }, static () => new Garrow.Engine.UI.RectTransform());
        var toast = Templates.Instantiate("UI/Panels/Toast")!;
        var rootRect = Assert.IsType<Garrow.Engine.UI.RectTransform>(toast.Transform);
        Assert.Equal(new Vector2(300, 80), rootRect.SizeDelta);
        Templates.Register("UI/Panels/Plain", _ => { });
        // Registered without a factory, so the root gets an ordinary transform.
        Assert.IsNotType<Garrow.Engine.UI.RectTransform>(Templates.Instantiate("UI/Panels/Plain")!.Transform);
    }

    [Fact]
    public void ACloneCopiesStateAndPointsInnerReferencesAtTheCopy()
    {
        using var host = new HeadlessHost();
        var outside = new GameObject("Outside");
        var root = new GameObject("Item") { Tag = "Loot", Layer = 3 };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var icon = new GameObject("Icon");
        icon.Transform.SetParent(root.Transform, false);
        var hidden = new GameObject("Hidden");
        hidden.Transform.SetParent(root.Transform, false);
        hidden.SetActive(false);
        var a = root.AddComponent<View>();
        var b = icon.AddComponent<View>();
        a.Level = 9;
        a.Icon = icon;
        a.Partner = b;
        a.Slots.Add(icon);
        // Outside is not below root, so it is not part of what gets copied; it tests a reference
        // that must stay as it is.
        a.Slots.Add(outside);
        // Partner points both ways, so the copy has to map references in a circle without
        // following them forever.
        b.Partner = a;
        b.Enabled = false;

        var parent = new GameObject("Shelf");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        var copy = EngineObject.Instantiate(root, parent.Transform);
        var ca = copy.GetComponent<View>()!;
        var copyIcon = copy.Transform.Find("Icon")!.GameObject;
        var cb = copyIcon.GetComponent<View>()!;

        Assert.Equal("Item", copy.Name);
        Assert.Equal("Loot", copy.Tag);
        Assert.Equal(3, copy.Layer);
        // The local position is kept, so under the shelf at (10, 0, 0) the copy lands at (11, 2,
        // 3) in the world.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.False(copy.Transform.Find("Hidden")!.GameObject.ActiveSelf);
        Assert.Equal(9, ca.Level);
        Assert.Same(copyIcon, ca.Icon);
        Assert.Same(cb, ca.Partner);
        Assert.Same(ca, cb.Partner);
        Assert.False(cb.Enabled);
        // A list shared with the original would let a change to one alter the other.
        Assert.NotSame(a.Slots, ca.Slots);
        // The icon inside the tree is replaced by its copy, while the outside object stays the
        // same one.
        Assert.Equal([copyIcon, outside], ca.Slots);
        // the original is untouched
        Assert.Same(icon, a.Icon);
        Assert.Equal(2, a.Slots.Count);

        // Passing a component copies the whole object it sits on and returns the matching
        // component of the copy.
        var placed = EngineObject.Instantiate(a, parent.Transform, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 3), placed.Transform.Position);
        // To stay at X = 1 in the world below a parent at X = 10, the local X has to be 1 - 10 =
        // -9.
        Assert.Equal(new Vector3(-9, 2, 3), placed.Transform.LocalPosition);
    }
}
