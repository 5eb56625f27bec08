/*
 * Checks the tree of game objects: deep copies, the order of siblings, lookups by name, path, tag
 * and component, and the effect of hiding and destroying. The tests build small trees through the
 * engine's scene and compare object identity, not just names, since a copy bears the same names as
 * its source. Scene order means depth first, a parent before its children and siblings by index.
 * One test drives random changes against plain lists to check that the different ways of reading
 * sibling order agree.
 */
using System.Collections;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Timing;

namespace Wristcade.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Holds one field for each kind of reference that copying must treat differently: inside the
    /// copied tree, outside it, in collections, and handles to running work.
    /// </summary>
    sealed class Rig : Component
    {
        public GameObject? Ball;          // a child: follows the copy
        public Transform? BallTransform;  // the child's transform: follows too
        public Rig? Self;                 // this component: follows
        public Marker? OnChild;           // a component of the child: follows
        public GameObject? Outside;       // outside the copied tree: shared
        public List<GameObject> Balls = new();
        public int[] Counts = [1, 2];
        public Dictionary<string, GameObject> ByName = new();
        public HashSet<Marker> Markers = new();
        /// <summary>
        /// A handle stands for work started by one component, so a copy must get null here and in
        /// Fade instead of sharing the source's.
        /// </summary>
        public RoutineHandle? Running;
        public Tween? Fade;
        public int Number;
        public string? SeenBallInAwake;
        /// <summary>
        /// Notes the state at the time of Awake: the name is null unless Ball and its parent are
        /// already set by then.
        /// </summary>
        protected internal override void Awake() => SeenBallInAwake = Ball?.Parent?.Name;
    }

    sealed class Marker : Component;

    /// <summary>
    /// Sets up a source with references of all these kinds, copies it under a new parent, and then
    /// checks the copy field by field as well as that the source is unchanged.
    /// </summary>
    [Fact]
    public void Instantiate_CopiesComponentsAndChildren_AndPointsInnerReferencesAtTheCopies()
    {
        var (e, _) = CoreKit.New();
        var outside = e.Scene.CreateObject("Manager");
        var src = e.Scene.CreateObject("Golf");
        src.Tag = "golfGround";
        var ball = e.Scene.CreateObject("Golf-ball", src);
        var hiddenChild = e.Scene.CreateObject("Trail", src);
        // Its own hidden state is part of what must be copied.
        hiddenChild.SetActive(false);
        var marker = ball.AddComponent<Marker>();
        var rig = src.AddComponent<Rig>();
        rig.Ball = ball; rig.BallTransform = ball.Transform; rig.Self = rig; rig.OnChild = marker; rig.Outside = outside;
        rig.Balls.Add(ball); rig.Balls.Add(outside);
        rig.ByName["ball"] = ball;
        rig.Markers.Add(marker);
        // Left running across the copy, so the test can see that the source keeps its routine
        // while the copy has none.
        rig.Running = rig.StartRoutine(Forever());
        rig.Fade = e.Tweens.To(() => 0f, _ => { }, 1, 1);
        rig.Number = 42;
        var parent = e.Scene.CreateObject("parent");

        var copy = e.Scene.Instantiate(src, parent);

        var cr = copy.GetComponent<Rig>()!;
        var cball = copy.FindChild("Golf-ball")!;
        Assert.NotSame(rig, cr);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(("Golf", "golfGround"), (copy.Name, copy.Tag));
        Assert.Equal(["Golf-ball", "Trail"], copy.Children.Select(c => c.Name));
        Assert.False(copy.FindChild("Trail")!.ActiveSelf);
        Assert.Same(cball, cr.Ball);
        Assert.Same(cball.Transform, cr.BallTransform);
        Assert.Same(cr, cr.Self);
        Assert.Same(cball.GetComponent<Marker>(), cr.OnChild);
        Assert.Same(outside, cr.Outside);
        Assert.Equal(42, cr.Number);
        // Fields are filled in before the copy's Awake runs; with Ball still null this would be
        // null.
        Assert.Equal("Golf", cr.SeenBallInAwake);

        // No collection is shared; the ones of scene references follow the copy too.
        Assert.NotSame(rig.Balls, cr.Balls);
        // Inside one list the two rules apply item by item: the ball is swapped for its copy, the
        // outside object stays the same.
        Assert.Equal([cball, outside], cr.Balls);
        Assert.NotSame(rig.Counts, cr.Counts);
        // Writing through the copy is the plainest proof that the array itself was duplicated.
        cr.Counts[0] = 9;
        Assert.Equal(1, rig.Counts[0]);
        Assert.Same(cball, cr.ByName["ball"]);
        Assert.Same(cball.GetComponent<Marker>(), Assert.Single(cr.Markers));
        // Redirecting the references must happen in the copy's list, not in the source's.
        Assert.Same(ball, rig.Balls[0]);

        // Runtime handles belong to the source.
        Assert.Null(cr.Running);
        Assert.Null(cr.Fade);
        Assert.True(rig.Running!.IsRunning);
    }

    /// <summary>
    /// Never finishes, so a handle that is no longer running can only mean that it was stopped.
    /// </summary>
    static IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void SiblingOrder_CanBeChanged_AndLookupsFollowIt()
    {
        var (e, _) = CoreKit.New();
        var p = e.Scene.CreateObject("p");
        var a = e.Scene.CreateObject("a", p);
        var b = e.Scene.CreateObject("b", p);
        var c = e.Scene.CreateObject("c", p);
        // Starting from a, b, c, this gives b, c, a; moving c to index 0 then gives c, b, a.
        a.SetAsLastSibling();
        Assert.Equal([b, c, a], p.Children);
        Assert.Equal(2, a.SiblingIndex);
        Assert.Same(b, p.GetChild(0));
        c.SetSiblingIndex(0);
        Assert.Equal([c, b, a], p.Children);
        Assert.Same(a, p.FindChild("a"));
        Assert.Null(p.FindChild("nope"));
    }

    [Fact]
    public void Find_SeesShownObjectsOnly_InSceneOrder_AndByPath()
    {
        var (e, _) = CoreKit.New();
        var first = e.Scene.CreateObject("Manager");
        var holder = e.Scene.CreateObject("holder");
        var second = e.Scene.CreateObject("Manager", holder);
        var deep = e.Scene.CreateObject("DistanceText", second);
        second.AddComponent<Marker>();
        Assert.Same(first, e.Scene.Find("Manager"));
        // Hiding the first match makes the search go on to the next one in scene order, not give
        // up.
        first.SetActive(false);
        Assert.Same(second, e.Scene.Find("Manager"));
        Assert.Same(first, e.Scene.Find("Manager", includeHidden: true));
        // A path is followed from the object it is called on: the child Manager first, then
        // DistanceText below it.
        Assert.Same(deep, holder.Find("Manager/DistanceText"));
        Assert.Same(second.GetComponent<Marker>(), e.Scene.FindFirst<Marker>());
        // The objects below are not hidden themselves, but a hidden parent takes them out of the
        // lookups unless hidden ones are asked for.
        holder.SetActive(false);
        Assert.Null(e.Scene.Find("DistanceText"));
        Assert.Null(e.Scene.FindFirst<Marker>());
        Assert.Empty(holder.GetComponentsInChildren<Marker>());
        Assert.Single(holder.GetComponentsInChildren<Marker>(includeHidden: true));
    }

    [Fact]
    public void FindWithTag_ReturnsShownObjectsWithThatTag_InOrder()
    {
        var (e, _) = CoreKit.New();
        var a = e.Scene.CreateObject("a"); a.Tag = "golfGrass";
        var b = e.Scene.CreateObject("b"); b.Tag = "golfGround";
        var c = e.Scene.CreateObject("c", a); c.Tag = "golfGrass";
        Assert.Equal([a, c], e.Scene.FindWithTag("golfGrass"));
        // The destroyed object must vanish from lookups at once, with no step in between.
        b.Destroy();
        Assert.Empty(e.Scene.FindWithTag("golfGround"));
    }

    [Fact]
    public void AnObject_CannotBecomeItsOwnAncestor()
    {
        var (e, _) = CoreKit.New();
        var a = e.Scene.CreateObject("a");
        var b = e.Scene.CreateObject("b", a);
        // Moving a under its own child would cut both off in a loop. The refusal must come before
        // anything is changed, which the unchanged parent shows.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Parent);
    }

    /// <summary>
    /// Applies 600 random operations both to the scene and to plain lists, and compares them after
    /// the operations other than creation. A failure points to the kept order or index drifting
    /// from the true one.
    /// </summary>
    [Fact]
    public void SiblingOrder_MatchesAPlainList_ThroughRandomMakesDestroysMovesAndReorders()
    {
        var (e, log) = CoreKit.New();
        // The fixed seed makes a failing run repeat with the same operations.
        var rng = new Random(3);
        var parents = new[] { e.Scene.CreateObject("p0"), e.Scene.CreateObject("p1") };
        // The reference: what each sibling list must read as, kept with plain lists.
        var model = new Dictionary<GameObject, List<GameObject>> { [parents[0]] = new(), [parents[1]] = new() };
        var roots = new List<GameObject>(parents);
        // A null parent stands for the top level, which has a list of its own.
        List<GameObject> ListOf(GameObject? p) => p == null ? roots : model[p];
        int serial = 0;
        for (int step = 0; step < 600; step++)
        {
            // Only objects below a parent are gathered, since top-level ones are kept in roots. So
            // neither the two parents nor other roots are picked for moving or destroying.
            var all = model.Values.SelectMany(l => l).ToList();
            int op = rng.Next(6);
            // Creating is forced while fewer than four children exist, so the other operations
            // have something to work on. This branch skips the comparison, which the next other
            // operation makes up for.
            if (op <= 1 || all.Count < 4)
            {
                var p = rng.Next(3) == 2 ? null : parents[rng.Next(2)];
                var o = e.Scene.CreateObject("k" + serial++, p);
                if (p == null) { roots.Add(o); model[o] = new(); } else model[p].Add(o);
                continue;
            }
            var pick = all[rng.Next(all.Count)];
            switch (op)
            {
                case 2:
                    pick.Destroy();
                    // Parent still has to be readable right after Destroy; the step comes
                    // afterwards.
                    ListOf(pick.Parent).Remove(pick);
                    e.Step(CoreKit.Dt);
                    break;
                case 3:
                    var to = parents[rng.Next(2)];
                    if (to == pick.Parent || model.ContainsKey(pick) && model[pick].Count > 0) break;
                    // The old list must be looked up before SetParent changes Parent. The moved
                    // object then goes to the end of its new siblings.
                    ListOf(pick.Parent).Remove(pick);
                    pick.SetParent(to);
                    model[to].Add(pick);
                    break;
                case 4:
                    var list = ListOf(pick.Parent);
                    // Deliberately goes one past both ends: with 4 children it gives -1 to 4.
                    // After removal 3 are left, so the clamp turns -1 into 0 and 4 into 3, and
                    // SetSiblingIndex has to do the same.
                    int at = rng.Next(list.Count + 2) - 1;
                    list.Remove(pick);
                    list.Insert(Math.Clamp(at, 0, list.Count), pick);
                    pick.SetSiblingIndex(at);
                    break;
                default:
                    // A new name must leave the order alone.
                    pick.Name = "renamed" + serial++;
                    break;
            }
            foreach (var (p, kids) in model)
            {
                if (p.IsDestroyed) continue;
                Assert.Equal(kids, p.Children);
                Assert.Equal(kids.Count, p.ChildCount);
                // The list, access by index and the object's own index are compared separately, as
                // they could disagree with one another.
                for (int i = 0; i < kids.Count; i++) Assert.Same(kids[i], p.GetChild(i));
                foreach (var k in kids) Assert.Equal(kids.IndexOf(k), k.SiblingIndex);
            }
        }
        Assert.Empty(log.Errors);
        Assert.Equal(roots.Where(r => !r.IsDestroyed), e.Scene.Roots);
    }

    [Fact]
    public void Find_BySharedName_ReturnsTheFirstInSceneOrder_AndFollowsRenamesAndDestroys()
    {
        var (e, _) = CoreKit.New();
        var a = e.Scene.CreateObject("a");
        var b = e.Scene.CreateObject("b");
        var late = e.Scene.CreateObject("Manager", b);
        // The inner call runs first, so x becomes a's first child before the next line adds the
        // second.
        var deep = e.Scene.CreateObject("Manager", e.Scene.CreateObject("x", a));
        var shallow = e.Scene.CreateObject("Manager", a);
        // Made last, but its branch comes first; the deeper one under a's first child comes before a's second child.
        Assert.Same(deep, e.Scene.Find("Manager"));
        // A rename has to move the object between names at once: the old name now leads to the
        // next match.
        deep.Name = "Other";
        Assert.Same(shallow, e.Scene.Find("Manager"));
        Assert.Same(deep, e.Scene.Find("Other"));
        // Putting b before a changes which branch is searched first, although the matching objects
        // themselves did not move.
        b.SetAsFirstSibling();
        Assert.Same(late, e.Scene.Find("Manager"));
        late.Destroy();
        Assert.Same(shallow, e.Scene.Find("Manager"));
        e.Step(CoreKit.Dt);
        shallow.SetParent(b);
        Assert.Same(shallow, e.Scene.Find("Manager"));
        // Destroying b takes the object just moved below it along, so not even a search that
        // includes hidden ones may find it.
        b.Destroy();
        e.Step(CoreKit.Dt);
        Assert.Null(e.Scene.Find("Manager", includeHidden: true));
    }

    [Fact]
    public void Instantiate_UnderItsOwnChild_CopiesTheSourceOnce()
    {
        var (e, _) = CoreKit.New();
        var src = e.Scene.CreateObject("src");
        var child = e.Scene.CreateObject("child", src);
        // The copy is placed inside the tree it is made from. If the copying met its own result
        // under child, it would copy that too or not end; the copied child must therefore have no
        // children.
        var copy = e.Scene.Instantiate(src, child);
        Assert.Same(child, copy.Parent);
        Assert.Equal(["child"], copy.Children.Select(c => c.Name));
        Assert.Empty(copy.GetChild(0).Children);
    }
}
