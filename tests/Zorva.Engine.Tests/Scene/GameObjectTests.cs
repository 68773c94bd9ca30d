/*
 * Tests the object tree: lookup by path, sibling order, component queries, parenting and copying.
 * Most tests work on the tree from BuildCanvas, and those that need frames, activity or
 * instantiation put it in a headless host's scene. Fader and Linker are small components that give
 * the queries and the copy something to find. Linker holds references both inside and outside its
 * own tree, so a copy shows which of them are redirected.
 */
using Zorva.Engine.Headless;
using Zorva.Engine.Scene;
using Zorva.Engine.Tweens;

namespace Zorva.Engine.Tests.Scene;

public sealed class GameObjectTests
{
    /// <summary>
    /// Builds a new tree on each call, because the tests rename nothing but do move, disable and
    /// destroy parts of it.
    /// </summary>
    private static GameObject BuildCanvas() => new("Canvas")
    {
        Children =
        {
            new GameObject("MainCanvas") { Children = { new GameObject("HomePage"), new GameObject("NovelPage") { Children = { new GameObject("TextWindow") } } } },
            new GameObject("SubCanvas"),
        },
    };

    /// <summary>
    /// The first name in the path must be a root, and each further name a direct child of the one
    /// before. Canvas/SubCanvas/NovelPage finds nothing because NovelPage lies under MainCanvas. A
    /// leading slash is accepted and is not part of the resulting path.
    /// </summary>
    [Theory]
    [InlineData("Canvas", "Canvas")]
    [InlineData("Canvas/MainCanvas/NovelPage", "Canvas/MainCanvas/NovelPage")]
    [InlineData("Canvas/MainCanvas/NovelPage/TextWindow", "Canvas/MainCanvas/NovelPage/TextWindow")]
    [InlineData("Canvas/MainCanvas/Missing", null)]
    [InlineData("Canvas/SubCanvas/NovelPage", null)]
    [InlineData("/Canvas/SubCanvas", "Canvas/SubCanvas")]
    [InlineData("Nothing/MainCanvas", null)]
    public void FindByPathWalksFromARoot(string path, string? expected)
    {
        using var host = HeadlessHost.Start();
        host.CreateScene().Add(BuildCanvas());

        Assert.Equal(expected, host.Find(path)?.Path);
    }

    [Fact]
    public void FindSeesInactiveObjectsButNotDestroyedOnes()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.CreateScene().Add(BuildCanvas());
        // Find on an object starts at its children, so the path leaves out "Canvas", unlike the
        // host's Find below.
        canvas.Find("MainCanvas")!.SetActive(false);
        canvas.Find("SubCanvas")!.Destroy();
        // Destroy takes effect at the end of a frame, so SubCanvas could still be found without
        // this step.
        host.Step();

        Assert.NotNull(host.Find("Canvas/MainCanvas/NovelPage"));
        Assert.False(host.IsActive("Canvas/MainCanvas/NovelPage"));
        Assert.Null(host.Find("Canvas/SubCanvas"));
    }

    [Fact]
    public void SiblingOrderCanBeChangedAndChildrenFoundByIndex()
    {
        var main = BuildCanvas().Find("MainCanvas")!;
        var novel = main.GetChild(1);

        novel.SetAsFirstSibling();
        Assert.Equal(["NovelPage", "HomePage"], main.Children.Select(c => c.Name));
        // There are only two children, so an index of 5 is brought down to the last place, 1.
        novel.SiblingIndex = 5;
        Assert.Equal(1, novel.SiblingIndex);
        Assert.Same(novel, main.GetChild(1));
    }

    [Fact]
    public void ComponentQueriesRespectActivityAndFindInterfaces()
    {
        using var host = HeadlessHost.Start();
        var canvas = host.CreateScene().Add(BuildCanvas());
        var window = canvas.Find("MainCanvas/NovelPage/TextWindow")!;
        var fader = window.AddComponent(new Fader());
        // The window itself stays enabled but is now inactive through its parent, which is what
        // the queries below depend on.
        window.Parent!.SetActive(false);

        Assert.Same(fader, window.GetComponent<IFadeable>());
        // The search through children skips inactive objects unless it is told to include them.
        Assert.Null(canvas.GetComponentInChildren<Fader>());
        Assert.Same(fader, canvas.GetComponentInChildren<Fader>(includeInactive: true));
        // The upward search begins at the object itself, so it finds the window's own fader. From
        // the canvas it finds nothing, as it does not look down.
        Assert.Same(fader, window.GetComponentInParent<Fader>());
        Assert.Null(canvas.GetComponentInParent<Fader>());
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnAncestor()
    {
        var canvas = BuildCanvas();
        var page = canvas.Find("MainCanvas/NovelPage")!;

        Assert.Throws<InvalidOperationException>(() => canvas.SetParent(page));
        // The refused move leaves the tree as it was.
        Assert.Null(canvas.Parent);
    }

    [Fact]
    public void InstantiateCopiesTheTreeWithItsComponentsAndRemapsReferencesInsideIt()
    {
        using var host = HeadlessHost.Start();
        var scene = host.CreateScene();
        var outside = scene.Add(new GameObject("Outside"));
        var template = new GameObject("Row") { Children = { new GameObject("Label") { Components = { new Fader { Alpha = 0.25f } } } } };
        // Single references, an array and a list are all set, because each has to be remapped in
        // the copy. The outside object lies beyond the template and must stay the same object.
        var linker = template.AddComponent(new Linker
        {
            Outside = outside,
            Label = template.Find("Label"),
            Fader = template.Find("Label")!.GetComponent<Fader>(),
            Shown = [template.Find("Label")!, outside],
            Faders = [template.Find("Label")!.GetComponent<Fader>()!],
        });
        linker.Items.Add("source");

        var copy = host.Engine.Scenes.Instantiate(template, outside);
        var copiedLinker = copy.GetComponent<Linker>()!;

        Assert.Equal("Outside/Row(Clone)/Label", copy.Find("Label")!.Path);
        Assert.Same(copy.Find("Label"), copiedLinker.Label);
        Assert.Same(copy.Find("Label")!.GetComponent<Fader>(), copiedLinker.Fader);
        Assert.Equal(0.25f, copiedLinker.Fader!.Alpha);
        Assert.Same(outside, copiedLinker.Outside);
        // The array is remapped item by item: the label becomes the copy's label, while the
        // outside object is kept.
        Assert.Equal([copy.Find("Label")!, outside], copiedLinker.Shown);
        Assert.Same(copiedLinker.Fader, Assert.Single(copiedLinker.Faders));
        // The template's array still points to its own label, so the copy did not write into a
        // shared array.
        Assert.Same(template.Find("Label"), linker.Shown[0]);
        copiedLinker.Items.Add("copy");
        Assert.Equal(["source"], linker.Items);
        // The copy entered a scene and was awoken once. The template was never added to one, so
        // its count stays at 0.
        Assert.Equal(1, copiedLinker.AwakeCount);
        Assert.Equal(0, linker.AwakeCount);
        Assert.Null(template.Scene);
    }

    public sealed class Fader : Component, IFadeable
    {
        public float Alpha { get; set; } = 1;
    }

    public sealed class Linker : Component
    {
        public GameObject? Outside { get; set; }

        public GameObject? Label { get; set; }

        public Fader? Fader { get; set; }

        public GameObject[] Shown { get; set; } = [];

        public List<Fader> Faders { get; set; } = [];

        public List<string> Items { get; private set; } = [];

        public int AwakeCount { get; private set; }

        protected internal override void Awake() => AwakeCount++;

        /// <summary>
        /// Gives the copy a new list with the same strings, so that adding to one list does not
        /// change the other.
        /// </summary>
        protected internal override void OnCopied(Component source, InstanceMap map) => Items = [.. ((Linker)source).Items];
    }
}
