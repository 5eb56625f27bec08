/*
 * Checks the order in which the engine calls a component's lifecycle methods, and that it holds
 * when objects are hidden, destroyed, moved or throw in mid-frame. In most tests Probes write
 * "id.call" entries into one shared list; the test clears it, steps the engine and compares the
 * list with the exact sequence expected. The random test uses Recorders instead and works out the
 * expected order by walking the tree. Awake and OnEnable can come as soon as a component is added,
 * outside a step, while Start and the updates need one.
 */
using System.Collections;
using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;

namespace Wristcade.Engine.Tests;

public class LifecycleTests
{
    /// <summary>Writes every engine call into a shared journal.</summary>
    sealed class Probe : Component
    {
        public List<string> Journal = new();
        public string Id = "";
        /// <summary>
        /// Runs after "Update" is written, so whatever it sets off stands behind that entry in the
        /// journal. Callbacks meant for one frame set it to null themselves.
        /// </summary>
        public Action<Probe>? OnUpdate;
        public int Updates;
        void W(string what) => Journal.Add($"{Id}.{what}");
        protected internal override void Awake() => W("Awake");
        protected internal override void OnEnable() => W("OnEnable");
        protected internal override void Start() => W("Start");
        protected internal override void Update() { Updates++; W("Update"); OnUpdate?.Invoke(this); }
        protected internal override void LateUpdate() => W("LateUpdate");
        protected internal override void OnDisable() => W("OnDisable");
        protected internal override void OnDestroy() => W("OnDestroy");
    }

    static Probe Add(GameEngine e, List<string> journal, string id, GameObject? parent = null)
    {
        var o = e.Scene.CreateObject(id, parent);
        // The probe is filled in before it is added, because Awake and OnEnable run inside
        // AddComponent and already need Id and Journal.
        return o.AddComponent(new Probe { Id = id, Journal = journal });
    }

    [Fact]
    public void Frame_RunsWakeStartUpdateRoutinesTweensLate_InDocumentedOrder()
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        var a = Add(e, j, "A");
        var b = Add(e, j, "B", a.GameObject);
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], j);

        j.Clear();
        e.Step(CoreKit.Dt);
        // The phases run across all objects: every Start comes before the first Update, and every
        // Update before the first LateUpdate, with a parent ahead of its child.
        Assert.Equal(["A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], j);

        a.StartRoutine(Journal(j));
        float v = 0;
        // The setter writes to the journal, so each tween step becomes visible as an entry.
        e.Tweens.To(() => v, x => { v = x; j.Add("tween"); }, 1, 10);
        j.Clear();
        e.Step(CoreKit.Dt);
        Assert.Equal(["A.Update", "B.Update", "routine", "tween", "A.LateUpdate", "B.LateUpdate"], j);
    }

    static IEnumerator Journal(List<string> j)
    {
        // The yield comes first, so an entry is written only on resuming. One entry after a single
        // step therefore means that StartRoutine had already run up to the yield.
        while (true) { yield return null; j.Add("routine"); }
    }

    [Fact]
    public void SceneLoad_WakesAfterWholeSceneExists_InSceneOrder()
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        // While the load scope is open, added components are not woken. Disposing of it wakes
        // them, so an Awake can rely on the objects made after its own.
        using (e.Scene.BeginLoad())
        {
            Add(e, j, "A");
            Add(e, j, "B");
            Assert.Empty(j);
        }
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], j);
    }

    [Fact]
    public void Hiding_StopsUpdate_AndShowingAgain_EnablesWithoutSecondAwakeOrStart()
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        var root = Add(e, j, "A");
        var child = Add(e, j, "B", root.GameObject);
        e.Step(CoreKit.Dt);

        j.Clear();
        root.GameObject.SetActive(false);
        Assert.Equal(["A.OnDisable", "B.OnDisable"], j);
        Assert.False(child.GameObject.ActiveInHierarchy);
        // Hiding the root changes only what the child inherits; its own flag stays set, which is
        // why showing the root brings it back.
        Assert.True(child.GameObject.ActiveSelf);
        e.Steps(3);
        // The one update dates from the step before hiding; the three hidden steps added none.
        Assert.Equal(1, root.Updates);
        Assert.Equal(1, child.Updates);

        j.Clear();
        root.GameObject.SetActive(true);
        e.Step(CoreKit.Dt);
        Assert.Equal(["A.OnEnable", "B.OnEnable", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], j);
    }

    [Fact]
    public void DisablingComponent_SkipsItsUpdate_AndCallsOnDisableOnEnable()
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        var a = Add(e, j, "A");
        e.Step(CoreKit.Dt);
        j.Clear();
        a.Enabled = false;
        e.Step(CoreKit.Dt);
        a.Enabled = true;
        e.Step(CoreKit.Dt);
        // OnDisable and OnEnable are called as the flag is set. The first step falls between them
        // and leaves no entry, and Start does not come again.
        Assert.Equal(["A.OnDisable", "A.OnEnable", "A.Update", "A.LateUpdate"], j);
    }

    [Fact]
    public void ComponentAddedToHiddenObject_WakesWhenShown_AndDisabledOneStartsWhenEnabled()
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        var o = e.Scene.CreateObject("H");
        // Hidden before the component is added, so not even Awake may run yet.
        o.SetActive(false);
        var p = o.AddComponent(new Probe { Id = "H", Journal = j });
        e.Step(CoreKit.Dt);
        Assert.Empty(j);

        p.Enabled = false;
        o.SetActive(true);
        e.Step(CoreKit.Dt);
        // Awake depends only on the object being shown. OnEnable and Start also need the component
        // to be enabled, so they wait.
        Assert.Equal(["H.Awake"], j);

        p.Enabled = true;
        e.Step(CoreKit.Dt);
        Assert.Equal(["H.Awake", "H.OnEnable", "H.Start", "H.Update", "H.LateUpdate"], j);
    }

    [Fact]
    public void ComponentAddedDuringUpdate_AwakesAtOnce_StartsAndUpdatesNextFrame()
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        var a = Add(e, j, "A");
        a.OnUpdate = self =>
        {
            // Cleared first, or A would add another probe in each later frame.
            self.OnUpdate = null;
            self.GameObject.AddComponent(new Probe { Id = "N", Journal = j });
        };
        e.Step(CoreKit.Dt);
        // Skips A.Awake and A.OnEnable, written when A was added. N wakes in the middle of A's
        // update but gets neither Update nor LateUpdate in this frame.
        Assert.Equal(["A.Start", "A.Update", "N.Awake", "N.OnEnable", "A.LateUpdate"], j.Skip(2));

        j.Clear();
        e.Step(CoreKit.Dt);
        // N starts before A updates, since all pending starts come ahead of the updates.
        Assert.Equal(["N.Start", "A.Update", "N.Update", "A.LateUpdate", "N.LateUpdate"], j);
    }

    [Fact]
    public void Destroy_DuringUpdate_HidesAtOnce_CallsOnDestroyOnce_AndLeavesSceneAtFrameEnd()
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        var a = Add(e, j, "A");
        var b = Add(e, j, "B");
        var bChild = Add(e, j, "C", b.GameObject);
        e.Step(CoreKit.Dt);

        a.OnUpdate = _ =>
        {
            b.GameObject.Destroy();
            // The second call must do nothing; the journal below has a single OnDestroy for each
            // object.
            b.GameObject.Destroy();
            Assert.Null(e.Scene.Find("B"));
            Assert.Contains(b.GameObject, e.Scene.Roots);
        };
        j.Clear();
        e.Step(CoreKit.Dt);

        // OnDisable goes from parent to child, OnDestroy from child to parent. B stood after A in
        // the order but is not updated in the frame that destroys it, so its count stays at 1.
        Assert.Equal(["A.Update", "B.OnDisable", "C.OnDisable", "C.OnDestroy", "B.OnDestroy", "A.LateUpdate"], j);
        Assert.DoesNotContain(b.GameObject, e.Scene.Roots);
        Assert.True(bChild.GameObject.IsDestroyed);
        Assert.Equal(1, b.Updates);
    }

    [Fact]
    public void Destroy_WhenOnDestroyMovesASibling_StaysConsistent()
    {
        var (e, log) = CoreKit.New();
        var j = new List<string>();
        var parent = e.Scene.CreateObject("P");
        var k = Enumerable.Range(0, 3).Select(i => Add(e, j, "K" + i, parent)).ToArray();
        // While P destroys its children, K0's OnDestroy moves K1 out to the root. The list of
        // children thus changes under the running destruction: K1 must survive, and K2 must not be
        // skipped.
        k[0].GameObject.AddComponent(new Releaser { Other = k[1].GameObject });

        parent.Destroy();
        e.Step(CoreKit.Dt);

        Assert.Empty(log.Errors);
        Assert.True(k[0].GameObject.IsDestroyed);
        Assert.True(k[2].GameObject.IsDestroyed);
        Assert.False(k[1].GameObject.IsDestroyed);
        Assert.Equal([k[1].GameObject], e.Scene.Roots);
    }

    sealed class Releaser : Component
    {
        public GameObject Other = null!;
        protected internal override void OnDestroy() => Other.SetParent(null);
    }

    [Theory]
    [InlineData("self to last")]
    [InlineData("later one under an earlier parent")]
    [InlineData("earlier one under a later parent")]
    [InlineData("later one first")]
    [InlineData("later one to the root")]
    public void MovesDuringUpdate_StillVisitEveryComponentOncePerFrame(string move)
    {
        var (e, _) = CoreKit.New();
        var j = new List<string>();
        var p = new[] { Add(e, j, "A"), Add(e, j, "B"), Add(e, j, "C"), Add(e, j, "D") };
        var holder = e.Scene.CreateObject("holder");
        var kid = Add(e, j, "K", holder);
        e.Step(CoreKit.Dt);
        Action act = move switch
        {
            "self to last" => () => p[2].GameObject.SetAsLastSibling(),
            "later one under an earlier parent" => () => p[3].GameObject.SetParent(p[0].GameObject),
            "earlier one under a later parent" => () => p[0].GameObject.SetParent(p[3].GameObject),
            "later one first" => () => p[3].GameObject.SetAsFirstSibling(),
            _ => () => kid.GameObject.SetParent(null),
        };
        // The move happens within C's update: A and B have had their turn, D and K have not. D
        // moved under A lands in the part already passed and must still be updated; A moved under
        // D lands ahead and must not run twice.
        p[2].OnUpdate = self => { self.OnUpdate = null; act(); };
        e.Step(CoreKit.Dt);
        // One update from the step before the move and one from the frame of the move itself.
        Assert.All(p.Append(kid), q => Assert.Equal(2, q.Updates));
        e.Step(CoreKit.Dt);
        Assert.All(p.Append(kid), q => Assert.Equal(3, q.Updates));
    }

    [Fact]
    public void ExceptionInUpdate_IsLoggedAsOneErrorLine_AndOthersStillRun()
    {
        var (e, log) = CoreKit.New();
        var j = new List<string>();
        var a = Add(e, j, "A");
        var b = Add(e, j, "B");
        e.Step(CoreKit.Dt);
        a.OnUpdate = _ => throw new InvalidOperationException("boom");
        e.Step(CoreKit.Dt);
        // B comes after the throwing A and still gets its second update.
        Assert.Equal(2, b.Updates);
        Assert.Single(log.Errors, l => l.Contains("Update of Probe on A") && l.Contains("boom"));
    }

    sealed class Recorder : Component
    {
        /// <summary>
        /// Holds the instances themselves, because the random test gives all its objects the same
        /// name.
        /// </summary>
        public List<Recorder> Journal = null!;
        protected internal override void Update() => Journal.Add(this);
    }

    [Fact]
    public void UpdateOrder_StaysTheSceneOrder_ThroughRandomMakesMovesReordersHidesAndDestroys()
    {
        // Enough objects to fill several chunks of the order, so splits and closing gaps are met too.
        var (e, log) = CoreKit.New();
        // The fixed seed makes each run repeat the same operations, so a failure can be
        // reproduced.
        var rng = new Random(5);
        var journal = new List<Recorder>();
        var live = new List<GameObject>();
        void Make(GameObject? parent)
        {
            var o = e.Scene.CreateObject("o", parent);
            // Gives an object 0, 1 or 2 recorders, so objects without any are mixed in.
            for (int c = rng.Next(3); c > 0; c--) o.AddComponent(new Recorder { Journal = journal });
            live.Add(o);
        }
        // The first 20 objects are roots; each later one goes under a random earlier one, which
        // builds a tree of uneven depth.
        for (int i = 0; i < 400; i++) Make(i < 20 || live.Count == 0 ? null : live[rng.Next(live.Count)]);

        for (int round = 0; round < 120; round++)
        {
            // Twelve changes pile up between two frames, so the order has to be right after their
            // combination and not just after each alone.
            for (int op = 0; op < 12; op++)
            {
                var pick = live[rng.Next(live.Count)];
                switch (rng.Next(7))
                {
                    case 0: Make(rng.Next(4) == 0 ? null : pick); break;
                    case 1:
                        pick.Destroy();
                        // Destroy takes the whole subtree with it, so objects are removed by their
                        // flag and not just the picked one.
                        live.RemoveAll(o => o.IsDestroyed);
                        // Adds a root when few are left. This also keeps the list from becoming
                        // empty, which the random pick relies on.
                        if (live.Count < 50) Make(null);
                        break;
                    case 2:
                        var to = rng.Next(5) == 0 ? null : live[rng.Next(live.Count)];
                        // An object cannot go under itself or one of its descendants, as that
                        // would close a loop in the tree; such a draw is skipped.
                        if (to != null && (to == pick || IsUnder(to, pick))) break;
                        pick.SetParent(to);
                        break;
                    // Draws from -1 to 5, so the index can lie below zero or beyond the last
                    // sibling. The empty error log at the end covers these cases too.
                    case 3: pick.SetSiblingIndex(rng.Next(-1, 6)); break;
                    case 4: pick.AddComponent(new Recorder { Journal = journal }); break;
                    case 5:
                        if (pick.GetComponent<Recorder>() is { } r) pick.DestroyComponent(r);
                        break;
                    default: pick.SetActive(!pick.ActiveSelf); break;
                }
            }
            journal.Clear();
            e.Step(CoreKit.Dt);
            // The tree can be walked after the step because Recorder.Update changes nothing in it.
            Assert.Equal(Expected(e), journal);
        }
        Assert.Empty(log.Errors);

        static bool IsUnder(GameObject o, GameObject ancestor)
        {
            for (var p = o.Parent; p != null; p = p.Parent) if (p == ancestor) return true;
            return false;
        }
    }

    /// <summary>Shown recorders in scene order, found by walking the tree as it stands.</summary>
    static List<Recorder> Expected(GameEngine e)
    {
        var l = new List<Recorder>();
        void Visit(GameObject o)
        {
            // A hidden object hides everything below it, so the whole branch can be left out.
            if (!o.ActiveInHierarchy) return;
            // An object's own components come before those of its children, in the order they are
            // listed.
            foreach (var c in o.Components) if (c is Recorder { Enabled: true } r && !r.Destroyed) l.Add(r);
            foreach (var k in o.Children) Visit(k);
        }
        foreach (var r in e.Scene.Roots) Visit(r);
        return l;
    }
}
