/*
 * Compares copies that ReadyCopies builds ahead with clones made on the spot by
 * EngineObject.Instantiate. Ready stores a copy of a template, and Instantiate takes a stored one
 * or, when none is left, makes a clone. The Marked components write their hooks to the static
 * Journal, which the tests clear between steps so that each check sees only the hooks of one step.
 * The last test leaves the journal alone and measures the bytes allocated by a taking.
 */
using System.Numerics;
using Fletchline.Engine;

namespace Fletchline.Engine.Tests.Core;

/// <summary>Copies of templates made ahead stay out of the runtime until taken, and are then the clone made at that moment.</summary>
public sealed class ReadyCopyTests : EngineFixture
{
    private static readonly List<string> Journal = new();

    /// <summary>
    /// Runs before each test case, theory rows included, since the static list would otherwise
    /// carry entries over.
    /// </summary>
    public ReadyCopyTests() => Journal.Clear();

    private SceneObject Template()
    {
        // The scope stays open until the method returns, so the whole tree is built inside it.
        using var build = Runtime.BeginTemplateBuild();
        var root = new SceneObject("gate");
        var marked = root.AddComponent<Marked>();
        marked.Label = "root";
        marked.Values.AddRange(new[] { 3, 1, 2 });
        var child = new SceneObject("panel");
        child.Transform.SetParent(root.Transform);
        child.Transform.LocalPosition = new Vector3(0, 1, 0);
        child.AddComponent<Marked>().Label = "child";
        // Two components of one type on one object let the tests see that their order survives
        // copying.
        child.AddComponent<Marked>().Label = "child's second";
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(child.Transform);
        hidden.AddComponent<Marked>().Label = "hidden";
        hidden.SetActive(false);
        // A reference into the template's own tree: a correct copy must point at its own panel,
        // not at this one.
        marked.Partner = child.Transform;
        return root;
    }

    /// <summary>
    /// The label is set only after AddComponent returns, so a hook run inside that call would log
    /// an empty label. Callers clear the journal or read only the entries ahead of these.
    /// </summary>
    private static void Made(string label) => new SceneObject(label).AddComponent<Marked>().Label = label;

    // Every object of a tree in the order a clone makes them: each object, its components, then its children.
    private static List<EngineObject> InMakingOrder(SceneObject root)
    {
        var all = new List<EngineObject>();
        void Walk(SceneObject o)
        {
            all.Add(o);
            all.AddRange(o.ComponentList);
            foreach (var child in o.Transform.ChildList)
            {
                Walk(child.SceneObject);
            }
        }

        Walk(root);
        return all;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ATakenCopyIsTheCloneThatMomentWouldMake(bool underParent)
    {
        var template = Template();
        var holder = new SceneObject("holder");
        Made("early");
        Frames(1);
        Journal.Clear();
        // The objects made from here to the second count carry no Marked, so a changed count could
        // only come from the readied copy.
        int findable = SceneObject.FindAllOfType<Marked>(includeInactive: true).Count;

        // Readying takes no number from what is made after it.
        int lastId = new SceneObject("before").Transform.InstanceId;
        // The one added is for the "after readying" object, made below before the roots are
        // counted again.
        int roots = Scenes.Active.RootObjects.Count + 1;
        var ready = new ReadyCopies();
        ready.Ready(template);
        Assert.Equal(lastId + 1, new SceneObject("after readying").InstanceId);
        Frames(2);
        Assert.Equal(1, ready.Count);
        Assert.Equal(findable, SceneObject.FindAllOfType<Marked>(includeInactive: true).Count);
        Assert.Equal(roots, Scenes.Active.RootObjects.Count);
        // The object made early goes on updating during the two frames; an entry with any other
        // ending would be a hook of the waiting copy.
        Assert.All(Journal, j => Assert.EndsWith("early", j));

        var pose = (Position: new Vector3(4, 0, 9), Rotation: Quaternion.CreateFromYawPitchRoll(0.5f, 0, 0));
        var parent = underParent ? holder.Transform : null;
        int firstId = new SceneObject("mark").Transform.InstanceId + 1;
        Journal.Clear();
        var copy = ready.Instantiate(template, pose.Position, pose.Rotation, parent);
        // Copied out because the journal is written to and cleared again before the comparison.
        var copyHooks = Journal.ToList();
        Made("between");
        Journal.Clear();
        var clone = EngineObject.Instantiate(template, pose.Position, pose.Rotation, parent);
        Made("after");
        Assert.Equal(0, ready.Count);

        // Made in the same order as a clone, numbered from where the count stood when it was taken.
        var copyObjects = InMakingOrder(copy);
        // The gate's tree uses ten numbers: three objects, their three transforms and four Marked.
        // If the mark's transform has 20, the copy must run from 21 to 30 without a gap, in
        // walking order.
        Assert.Equal(Enumerable.Range(firstId, copyObjects.Count), copyObjects.Select(o => o.InstanceId));
        var cloneObjects = InMakingOrder(clone);
        Assert.Equal(copyObjects.Select(o => o.GetType()), cloneObjects.Select(o => o.GetType()));
        Assert.Equal(copyObjects.Select(o => o.Name), cloneObjects.Select(o => o.Name));

        // Created and enabled at the taking, hidden pieces waiting, as the clone.
        Assert.Equal(new[] { "create root", "enable root", "create child", "enable child", "create child's second", "enable child's second" }, copyHooks);
        // Only the leading entries are compared, as the object made after the clone may have
        // logged its own hooks behind them.
        Assert.Equal(copyHooks, Journal.Take(copyHooks.Count));

        // Updated and found where an object made at the taking is.
        Journal.Clear();
        Frames(1);
        // The copy's three labels stand before "between" and the clone's after it, so a copy
        // placed by when it was readied would fail. The hidden piece is inactive and appears in
        // neither list.
        string[] order = { "early", "root", "child", "child's second", "between", "root", "child", "child's second", "after" };
        Assert.Equal(order, Journal.Where(j => j.StartsWith("update ")).Select(j => j["update ".Length..]));
        Assert.Equal(order, SceneObject.FindAllOfType<Marked>().Select(m => m.Label));

        // Placed and filled as the clone: its own child, its own list, in the active scene.
        foreach (var made in new[] { copy, clone })
        {
            var marked = made.GetComponent<Marked>()!;
            Assert.Same(made.Transform.GetChild(0), marked.Partner);
            Assert.Equal(new[] { 3, 1, 2 }, marked.Values);
            Assert.NotSame(template.GetComponent<Marked>()!.Values, marked.Values);
            Assert.Equal("gate(Clone)", made.Name);
            Assert.Same(Scenes.Active, made.Transform.GetChild(0).SceneObject.Scene);
            Assert.Equal(!underParent, Scenes.Active.RootObjects.Contains(made));
            Assert.DoesNotContain(made.Transform.GetChild(0).SceneObject, Scenes.Active.RootObjects);
            Assert.Same(parent, made.Transform.Parent);
            Assert.True(Vector3.Distance(pose.Position, made.Transform.Position) < 1e-5f);
            // The panel sits one unit up from the root, and a turn about the vertical axis leaves
            // that offset as it is, so it should be near (4, 1, 9). The tolerance absorbs float
            // rounding.
            Assert.True(Vector3.Distance(pose.Position + Vector3.Transform(Vector3.UnitY, pose.Rotation), made.Transform.GetChild(0).Position) < 1e-5f);
        }
    }

    [Fact]
    public void EachCopyIsTakenOnceAndATemplateWithNoneLeftIsCloned()
    {
        var gate = Template();
        var other = Template();
        var ready = new ReadyCopies();
        ready.Ready(gate);
        ready.Ready(gate);
        Assert.True(ready.Has(gate));
        Assert.False(ready.Has(other));

        var made = new List<SceneObject>();
        for (int k = 0; k < 3; k++)
        {
            made.Add(ready.Instantiate(gate, Vector3.Zero, Quaternion.Identity));
            // Two copies were readied, so the count goes 1, 0, 0; the third call finds none and
            // has to clone.
            Assert.Equal(Math.Max(0, 1 - k), ready.Count);
        }

        made.Add(ready.Instantiate(other, Vector3.Zero, Quaternion.Identity));
        Assert.False(ready.Has(gate));
        var objects = made.SelectMany(InMakingOrder).ToList();
        Assert.Equal(objects.Count, objects.Select(o => o.InstanceId).Distinct().Count());
        Frames(1);
        // Three gates and one other, each with three active Marked, give 12 updates in the single
        // frame; a template or leftover copy that ran would raise it.
        Assert.Equal(4 * 3, Journal.Count(j => j.StartsWith("update ")));
    }

    // A copy taken in play (a gate raised in the run) opens its batch without a scope object. Once the
    // runtime's lists have room, as a level's have, the taking allocates nothing.
    [Fact]
    public void TakingACopyAllocatesNothingOnceTheListsHaveRoom()
    {
        SceneObject template;
        using (Runtime.BeginTemplateBuild())
        {
            template = new SceneObject("plate");
            template.AddComponent<Plain>();
            new SceneObject("panel").Transform.SetParent(template.Transform);
        }

        var ready = new ReadyCopies();
        var warm = new List<SceneObject>();
        // Readying and taking 64 times makes the lists grow now, so that their growth is not
        // charged to the measured call.
        for (int k = 0; k < 64; k++)
        {
            ready.Ready(template);
            warm.Add(ready.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        }

        Frames(1);
        // Destroying the warm copies, with a frame to carry it out, empties places in the lists
        // that the measured copy can use.
        warm.ForEach(o => EngineObject.Destroy(o));
        Frames(1);
        // Building the copy may allocate, so it is done before measuring starts.
        ready.Ready(template);

        SceneObject? taken = null;
        // The delegate and the variable it captures are created before During is entered, so they
        // do not count towards the bytes.
        long bytes = Allocations.During(() => taken = ready.Instantiate(template, Vector3.One, Quaternion.Identity));

        Assert.Equal(0, bytes);
        Assert.Equal(0, ready.Count);
        Assert.Equal(Vector3.One, taken!.Transform.Position);
        Assert.NotNull(SceneObject.FindFirstOfType<Plain>());
    }

    private sealed class Plain : Component
    {
    }

    private sealed class Marked : Component
    {
        public string Label = "";
        public Transform? Partner;
        /// <summary>
        /// A list, so that the tests can tell a copied collection from one shared with the
        /// template.
        /// </summary>
        public List<int> Values = new();

        protected internal override void OnCreate() => Journal.Add($"create {Label}");

        protected internal override void OnEnable() => Journal.Add($"enable {Label}");

        protected internal override void OnUpdate() => Journal.Add($"update {Label}");
    }
}
