using System.Collections;

namespace Wristcade.Engine.Tests;

public class SceneTests
{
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
        public RoutineHandle? Running;
        public Tween? Fade;
        public int Number;
        public string? SeenBallInAwake;
        protected internal override void Awake() => SeenBallInAwake = Ball?.Parent?.Name;
    }

    sealed class Marker : Component;

    [Fact]
    public void Instantiate_CopiesComponentsAndChildren_AndPointsInnerReferencesAtTheCopies()
    {
        var (e, _) = CoreKit.New();
        var outside = e.Scene.CreateObject("Manager");
        var src = e.Scene.CreateObject("Golf");
        src.Tag = "golfGround";
        var ball = e.Scene.CreateObject("Golf-ball", src);
        var hiddenChild = e.Scene.CreateObject("Trail", src);
        hiddenChild.SetActive(false);
        var marker = ball.AddComponent<Marker>();
        var rig = src.AddComponent<Rig>();
        rig.Ball = ball; rig.BallTransform = ball.Transform; rig.Self = rig; rig.OnChild = marker; rig.Outside = outside;
        rig.Balls.Add(ball); rig.Balls.Add(outside);
        rig.ByName["ball"] = ball;
        rig.Markers.Add(marker);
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
        Assert.Equal("Golf", cr.SeenBallInAwake);

        // No collection is shared; the ones of scene references follow the copy too.
        Assert.NotSame(rig.Balls, cr.Balls);
        Assert.Equal([cball, outside], cr.Balls);
        Assert.NotSame(rig.Counts, cr.Counts);
        cr.Counts[0] = 9;
        Assert.Equal(1, rig.Counts[0]);
        Assert.Same(cball, cr.ByName["ball"]);
        Assert.Same(cball.GetComponent<Marker>(), Assert.Single(cr.Markers));
        Assert.Same(ball, rig.Balls[0]);

        // Runtime handles belong to the source.
        Assert.Null(cr.Running);
        Assert.Null(cr.Fade);
        Assert.True(rig.Running!.IsRunning);
    }

    static IEnumerator Forever() { while (true) yield return null; }

    [Fact]
    public void SiblingOrder_CanBeChanged_AndLookupsFollowIt()
    {
        var (e, _) = CoreKit.New();
        var p = e.Scene.CreateObject("p");
        var a = e.Scene.CreateObject("a", p);
        var b = e.Scene.CreateObject("b", p);
        var c = e.Scene.CreateObject("c", p);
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
        first.SetActive(false);
        Assert.Same(second, e.Scene.Find("Manager"));
        Assert.Same(first, e.Scene.Find("Manager", includeHidden: true));
        Assert.Same(deep, holder.Find("Manager/DistanceText"));
        Assert.Same(second.GetComponent<Marker>(), e.Scene.FindFirst<Marker>());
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
        b.Destroy();
        Assert.Empty(e.Scene.FindWithTag("golfGround"));
    }

    [Fact]
    public void AnObject_CannotBecomeItsOwnAncestor()
    {
        var (e, _) = CoreKit.New();
        var a = e.Scene.CreateObject("a");
        var b = e.Scene.CreateObject("b", a);
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.Parent);
    }
}
