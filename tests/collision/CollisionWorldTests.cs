using Zezirevu.Collision2D;
using Zezirevu.Logging;
using Zezirevu.Math;
using static Zezirevu.Tests.Collision.Fx;

namespace Zezirevu.Tests.Collision;

/// <summary>A small world of named colliders whose events are recorded by name (never by id).</summary>
internal sealed class Scene
{
    public readonly CollisionSystem World = new();
    public readonly List<string> Events = new();
    public readonly List<string> Own = new();

    public Scene(int layers, params (int From, int To)[] interests)
    {
        var masks = new bool[layers * layers];
        foreach (var (from, to) in interests)
        {
            masks[from * layers + to] = true;
        }
        World.funcGlobalOnTriggerEvent = (a, b, t) => Events.Add($"{Name(a)}-{Name(b)}:{t}");
        World.DoStart(masks, new int[layers]);
    }

    public static string Name(ColliderProxy p) => (string)p.EntityObject!;

    public ColliderProxy Circle(string name, int layer, double x, double y, double r = 1, bool isStatic = false) =>
        Add(name, layer, ShapeTests.Prefab((new CCircle(F(r)), V(0, 0))), V(x, y), isStatic);

    public ColliderProxy Add(string name, int layer, ColliderPrefab prefab, LVector2 pos, bool isStatic = false, int? id = null)
    {
        var p = new ColliderProxy { EntityObject = name, LayerType = layer, IsStatic = isStatic };
        p.OnTriggerEvent = (other, t) => Own.Add($"{name}<{Name(other)}:{t}");
        p.Init(prefab, pos);
        if (id is { } forced)
        {
            p.Id = forced;
        }
        World.AddCollider(p);
        return p;
    }

    /// <summary>One tick; answers the events it reported, then forgets them.</summary>
    public string[] Tick()
    {
        Events.Clear();
        Own.Clear();
        World.DoUpdate(F(0.1));
        return [.. Events];
    }
}

public sealed class CollisionWorldTests
{
    // A peer on its second match must compute what a peer on a fresh process computes: the ids,
    // the walk order and so the events of a world depend only on what happened since it was made.
    [Fact]
    public void ASecondWorldReplaysAsTheFirstWorldOfAProcess()
    {
        var first = ReplayHashTests.Play(21, 200, 40, 40);
        // A different world in between leaves vacated map slots, remembered pairs and used ids behind.
        var between = ReplayHashTests.Play(22, 500, 80, 30);
        var again = ReplayHashTests.Play(21, 200, 40, 40);
        Assert.NotEqual(first, between);
        Assert.Equal(first, again);

        var s = new Scene(3, (1, 2));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        ColliderProxy t = s.Circle("t", 2, 1, 0, isStatic: true);
        Assert.Equal((0, 1), (m.Id, t.Id));
    }

    // A resting pair keeps its Stay without a new test only while nothing the test reads changed:
    // each of these direct changes, to a static collider or to a shared template, must part them.
    [Theory]
    [InlineData("static pose moved directly")]
    [InlineData("static pose replaced")]
    [InlineData("shared shape shrunk")]
    [InlineData("shared box turned")]
    [InlineData("part moved")]
    [InlineData("part shape replaced")]
    [InlineData("part pose replaced")]
    [InlineData("part list replaced")]
    [InlineData("template replaced")]
    public void RestingPairSeesEveryDirectChangeOfWhatItsTestReads(string change)
    {
        var s = new Scene(3, (1, 2));
        var box = new COBB(V(4, 0.5), F(0)); // long along its local x axis (up is +x)
        ColliderPrefab shared = ShapeTests.Prefab((box, V(0, 0)));
        ColliderPrefab circle = ShapeTests.Prefab((new CCircle(F(0.5)), V(0, 0)));
        s.Add("m", 1, circle, V(0, 3));
        ColliderProxy t = s.Add("t", 2, shared, V(0, 0), isStatic: true);
        s.Add("u", 2, shared, V(50, 50), isStatic: true); // shares the template
        Assert.Equal(["m-t:Enter"], s.Tick());
        Assert.Equal(["m-t:Stay"], s.Tick());
        Action act = change switch
        {
            "static pose moved directly" => () => t.Transform2D.pos = V(0, 20),
            "static pose replaced" => () => t.Transform2D = new CTransform2D(V(20, 0)),
            "shared shape shrunk" => () => box.size = V(2, 0.5),
            "shared box turned" => () => box.SetDeg(F(90)),
            "part moved" => () => shared.parts[0].transform.pos = V(0, -10),
            "part shape replaced" => () => shared.parts[0].collider = new CCircle(F(0.1)),
            "part pose replaced" => () => shared.parts[0].transform = new CTransform2D(V(10, 0)),
            "part list replaced" => () =>
            {
                shared.parts.Clear();
                shared.parts.Add(new ColliderPart { collider = new CCircle(F(0.1)), transform = new CTransform2D() });
            }
            ,
            _ => () => t.Prefab = circle,
        };
        act();
        Assert.Equal(["m-t:Exit"], s.Tick());
        Assert.Empty(s.Tick());
    }

    // A pose bound first to another collider (here one outside the world), then to one of a
    // resting pair: a direct change of the pose still parts the pair, whichever side it moves.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void PoseBoundFirstToAnotherColliderStillPartsARestingPair(bool moverPose)
    {
        var s = new Scene(3, (1, 2));
        ColliderPrefab circle = ShapeTests.Prefab((new CCircle(F(0.5)), V(0, 0)));
        ColliderProxy m = s.Add("m", 1, circle, V(0, 0.8));
        ColliderProxy t = s.Add("t", 2, circle, V(0, 0), isStatic: true);
        var pose = new CTransform2D(moverPose ? V(0, 0.8) : V(0, 0));
        new ColliderProxy().Init(circle, pose);
        (moverPose ? m : t).Transform2D = pose;
        Assert.Equal(["m-t:Enter"], s.Tick());
        Assert.Equal(["m-t:Stay"], s.Tick());
        pose.pos = V(0, 20);
        Assert.Equal(["m-t:Exit"], s.Tick());
        Assert.Empty(s.Tick());
    }

    // A mover found clear of the static layer in the push-back step searches that layer only when
    // something changed meanwhile: here an earlier mover's event moves a static onto it.
    [Fact]
    public void StaticMovedByAnEarlierEventIsFoundByALaterMoversSearch()
    {
        var s = new Scene(3, (1, 2), (1, 0));
        ColliderProxy a = s.Circle("a", 1, 10, 0);
        ColliderProxy b = s.Circle("b", 1, 1.3, 1.3, r: 0.5);
        s.Circle("t", 2, 10, 0.5, isStatic: true);
        ColliderProxy wall = s.Circle("s", 0, 0, 0, isStatic: true);
        Assert.Equal(["a-t:Enter"], s.Tick());
        s.World.funcGlobalOnTriggerEvent += (x, _, type) =>
        {
            if (x == a && type == ECollisionEvent.Stay)
            {
                wall.Transform2D.pos = V(0.3, 0.3); // still filed where it was, so b's search meets it
            }
        };
        a.pos = V(10, 0.1);
        b.pos = V(1.2, 1.2); // clear of the wall when pushed back or not
        Assert.Equal(["a-t:Stay", "b-s:Enter"], s.Tick());
        Assert.Equal(V(1.2, 1.2), b.pos);
    }

    // A mover that stays inside the square its last static query found empty skips the query, but
    // only while the static layer is as it was: a static added beside it is met at once.
    [Fact]
    public void StaticAddedNearAMoverIsMetThoughNothingWasNearItBefore()
    {
        var s = new Scene(2, (1, 0));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        Assert.Empty(s.Tick());
        m.pos = V(0.1, 0);
        Assert.Empty(s.Tick());
        m.pos = V(0.15, 0);
        Assert.Empty(s.Tick()); // inside the empty square: nothing to query
        s.Circle("w", 0, 2.1, 0, isStatic: true);
        m.pos = V(0.2, 0); // its shape now reaches the new wall
        Assert.Equal(["m-w:Enter"], s.Tick());
        Assert.Equal(V(0.15, 0), m.pos);
    }

    [Fact]
    public void EnterStayExitForAMoverAndAStatic()
    {
        var s = new Scene(3, (1, 2));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        s.Circle("s", 2, 5, 0, isStatic: true);
        Assert.Empty(s.Tick());
        m.pos = V(3.5, 0);
        Assert.Equal(["m-s:Enter"], s.Tick());
        Assert.Equal(["m<s:Enter"], s.Own); // the static's own callback never runs
        Assert.Equal(["m-s:Stay"], s.Tick()); // standing still: remembered
        m.pos = V(3.2, 0);
        Assert.Equal(["m-s:Stay"], s.Tick());
        m.pos = V(0, 0);
        Assert.Equal(["m-s:Exit"], s.Tick());
        Assert.Empty(s.Tick());
    }

    [Fact]
    public void NewColliderCanEnterOnItsFirstTick()
    {
        var s = new Scene(2, (1, 0));
        s.Circle("s", 0, 0, 0, isStatic: true);
        s.Circle("m", 1, 0.5, 0);
        // The mover starts overlapping; it is pushed back to where it started, which is where it is.
        Assert.Equal(["m-s:Enter"], s.Tick());
    }

    [Fact]
    public void SameLayerNeverPairsWhateverTheMatrixSays()
    {
        var s = new Scene(2, (1, 1), (0, 0));
        s.Circle("a", 1, 0, 0);
        s.Circle("b", 1, 0.5, 0);
        Assert.Empty(s.Tick());
    }

    [Fact]
    public void MutualInterestReportsEachDirection()
    {
        var s = new Scene(3, (1, 2), (2, 1));
        ColliderProxy a = s.Circle("a", 1, 0, 0);
        ColliderProxy b = s.Circle("b", 2, 1, 0);
        Assert.Equal(["a-b:Enter", "b-a:Enter"], s.Tick());
        a.pos = V(0.1, 0);
        Assert.Equal(["a-b:Stay", "b-a:Stay"], s.Tick());
        b.pos = V(9, 0);
        // b searched and found nothing; both remembered pairs are then found apart.
        Assert.Equal(["a-b:Exit", "b-a:Exit"], s.Tick());
    }

    [Fact]
    public void RemovedColliderGetsNoExitNorDoesItsPartner()
    {
        var s = new Scene(3, (1, 2));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        ColliderProxy t = s.Circle("t", 2, 1, 0, isStatic: true);
        Assert.Equal(["m-t:Enter"], s.Tick());
        s.World.RemoveCollider(t);
        Assert.Empty(s.Tick());
        Assert.Empty(s.Own);
        Assert.Null(s.World.GetCollider(t.Id));
        Assert.Same(m, s.World.GetCollider(m.Id));
    }

    // The remembered pair holds the colliders it was made from; once its id belongs to another
    // collider the re-test must use that one, as a lookup by id does.
    [Theory]
    [InlineData(1, "m-u:Stay")]
    [InlineData(5, "m-u:Exit")]
    public void RememberedPairFollowsTheColliderNowUnderItsId(double x, string expected)
    {
        var s = new Scene(3, (1, 2));
        ColliderPrefab circle = ShapeTests.Prefab((new CCircle(F(1)), V(0, 0)));
        s.Add("m", 1, circle, V(0, 0));
        ColliderProxy t = s.Add("t", 2, circle, V(1, 0), isStatic: true);
        Assert.Equal(["m-t:Enter"], s.Tick());
        s.World.RemoveCollider(t);
        s.Add("u", 2, circle, V(x, 0), isStatic: true, id: t.Id);
        Assert.Equal([expected], s.Tick());
    }

    [Theory]
    [InlineData(100_000, false)]
    [InlineData(100_001, true)]
    [InlineData(-100_001, true)]
    public void HeadingChangeCountsAsAMoveOnlyBeyondTheGap(long rawTurn, bool moved)
    {
        var p = new ColliderProxy();
        p.Init(ShapeTests.Prefab((new CCircle(F(1)), V(0, 0))), V(0, 0));
        p.IsMoved = false;
        p.Transform2D.deg = Raw(rawTurn);
        p.DoUpdate(F(0.1));
        Assert.Equal(moved, p.IsMoved);
        p.IsMoved = false;
        p.deg = F(0); // the setter always marks
        Assert.True(p.IsMoved);
    }

    [Fact]
    public void EveryMoverIsPushedBackOutOfTheStaticLayer()
    {
        var s = new Scene(2);
        ColliderProxy a = s.Circle("a", 1, 0, 0);
        ColliderProxy b = s.Circle("b", 1, 0, 10);
        ColliderProxy c = s.Circle("c", 1, 0, 20);
        ColliderProxy wallA = s.Circle("wa", 0, 3, 0, isStatic: true);
        s.Circle("wb", 0, 3, 10, isStatic: true);
        s.Tick();
        a.pos = V(1.5, 0);
        b.pos = V(1.5, 10);
        c.pos = V(1.5, 20);
        s.Tick();
        Assert.Equal(V(0, 0), a.pos);
        Assert.Equal(V(0, 10), b.pos);
        Assert.Equal(V(1.5, 20), c.pos); // nothing in its way
        Assert.Same(a, CollisionSystem.__DebugColProxy1);
        Assert.Same(wallA, CollisionSystem.__DebugColProxy2);
        Assert.Equal(wallA.Id, CollisionSystem.__DegbuLastCollisionId);
        s.Tick(); // the pushed-back pose is seen as a move back to a clear place: nothing to do
        Assert.Equal(V(0, 10), b.pos);
        Assert.Null(CollisionSystem.__DebugColProxy1);
    }

    // The push-back walk that puts a mover back still remembers every static rectangle around it,
    // so the next query, answered from that memory, meets a wall the walk had not reached yet.
    [Fact]
    public void MoverPutBackStillMeetsAWallBeyondTheOneThatStoppedIt()
    {
        var s = new Scene(2, (1, 0));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        ColliderProxy first = s.Circle("w1", 0, 1.6, 0, r: 0.5, isStatic: true);
        ColliderProxy beyond = s.Circle("w2", 0, -1.6, 0, r: 0.5, isStatic: true);
        Assert.Empty(s.Tick());
        m.pos = V(0.2, 0); // into w1, the first wall the walk meets
        Assert.Empty(s.Tick());
        Assert.Equal(V(0, 0), m.pos);
        Assert.Same(first, CollisionSystem.__DebugColProxy2);
        m.pos = V(-0.2, 0); // into w2, inside the square the last walk covered
        Assert.Empty(s.Tick());
        Assert.Equal(V(0, 0), m.pos);
        Assert.Same(beyond, CollisionSystem.__DebugColProxy2);
        m.pos = V(-0.05, 0); // clear of both: stays, and pairs with neither
        Assert.Empty(s.Tick());
        Assert.Equal(V(-0.05, 0), m.pos);
    }

    [Fact]
    public void StaticQueryIsCentredOnTheBoundsNotThePose()
    {
        var s = new Scene(2);
        // The shape sits 6 to the right of the pose.
        ColliderPrefab offset = ShapeTests.Prefab((new CCircle(F(1)), V(6, 0)));
        ColliderProxy m = s.Add("m", 1, offset, V(0, 0));
        s.Circle("w", 0, 9, 0, isStatic: true);
        s.Tick();
        m.pos = V(1.5, 0); // the shape reaches (7.5, 0), inside the wall's reach
        s.Tick();
        Assert.Equal(V(0, 0), m.pos);
    }

    [Fact]
    public void NonStaticColliderOnTheStaticLayerIsAlwaysPutBack()
    {
        var s = new Scene(1);
        ColliderProxy p = s.Circle("p", 0, 0, 0);
        s.Tick();
        p.pos = V(0.5, 0.5); // its own old rectangle is still filed in the static tree
        s.Tick();
        Assert.Equal(V(0, 0), p.pos);
    }

    [Fact]
    public void EventsFollowTheMapOrderWithSlotReuseAndThenTheRememberedOrder()
    {
        var s = new Scene(3, (1, 2));
        s.Circle("s", 2, 0, 0, r: 50, isStatic: true);
        ColliderProxy a = s.Circle("a", 1, -1, 0);
        ColliderProxy b = s.Circle("b", 1, 0, 0);
        ColliderProxy c = s.Circle("c", 1, 1, 0);
        Assert.Equal(["a-s:Enter", "b-s:Enter", "c-s:Enter"], s.Tick());
        s.World.RemoveCollider(b);
        ColliderProxy d = s.Circle("d", 1, 0, 1); // takes b's place in the map
        c.pos = V(30, 30); // far enough to be refiled; keeps its place
        a.pos = V(-1, 1);
        Assert.Equal(["a-s:Stay", "d-s:Enter", "c-s:Stay"], s.Tick());
        // Nobody moves: the pairs are walked in the order they were first reported last tick.
        Assert.Equal(["a-s:Stay", "d-s:Stay", "c-s:Stay"], s.Tick());
        d.pos = V(0, 2);
        Assert.Equal(["d-s:Stay", "a-s:Stay", "c-s:Stay"], s.Tick());
    }

    // The public pair callback sees this tick's pairs and the last tick's, exited ones included,
    // until the next tick begins: a pair it reports between ticks stays remembered.
    [Fact]
    public void PairCallbackBetweenTicksSeesTheExitedPairsOfTheLastTick()
    {
        var s = new Scene(3, (1, 2));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        ColliderProxy t = s.Circle("t", 2, 0.5, 0, isStatic: true);
        Assert.Equal(["m-t:Enter"], s.Tick());
        m.pos = V(20, 0);
        Assert.Equal(["m-t:Exit"], s.Tick());
        m.pos = V(0, 0);
        s.Events.Clear();
        s.World.OnQuadTreeCollision(m, t);
        s.World.OnQuadTreeCollision(m, t); // once a tick
        Assert.Equal(["m-t:Stay"], s.Events);
        Assert.Equal(["m-t:Stay"], s.Tick());
        Assert.Equal(["m-t:Stay"], s.Tick());
    }

    // A pair the callback of an earlier Stay feeds to the pair callback is reported again by the
    // Stay pass but remembered once; a callback that throws ends the pass, and the pairs it did
    // not reach are forgotten.
    [Fact]
    public void PairFedDuringTheStayPassIsRememberedOnceAndAnEndedPassForgetsTheRest()
    {
        var s = new Scene(3, (1, 2));
        ColliderProxy big = s.Circle("s", 2, 0, 0, r: 50, isStatic: true);
        ColliderProxy a = s.Circle("a", 1, -1, 0);
        ColliderProxy b = s.Circle("b", 1, 0, 0);
        ColliderProxy c = s.Circle("c", 1, 1, 0);
        Assert.Equal(["a-s:Enter", "b-s:Enter", "c-s:Enter"], s.Tick());
        FuncGlobalOnTriggerEvent record = s.World.funcGlobalOnTriggerEvent!;
        s.World.funcGlobalOnTriggerEvent = record + ((x, _, type) =>
        {
            if (x == a && type == ECollisionEvent.Stay)
            {
                s.World.OnQuadTreeCollision(c, big);
            }
        });
        Assert.Equal(["a-s:Stay", "c-s:Stay", "b-s:Stay", "c-s:Stay"], s.Tick());
        s.World.funcGlobalOnTriggerEvent = record;
        Assert.Equal(["a-s:Stay", "c-s:Stay", "b-s:Stay"], s.Tick());
        s.World.funcGlobalOnTriggerEvent = record + ((x, _, _) =>
        {
            if (x == c)
            {
                throw new InvalidOperationException("ends the tick");
            }
        });
        s.Events.Clear();
        Assert.Throws<InvalidOperationException>(() => s.World.DoUpdate(F(0.1)));
        Assert.Equal(["a-s:Stay", "c-s:Stay"], s.Events);
        s.World.funcGlobalOnTriggerEvent = record;
        Assert.Equal(["a-s:Stay", "c-s:Stay"], s.Tick());
        b.pos = V(0, 0.1);
        Assert.Equal(["b-s:Enter", "a-s:Stay", "c-s:Stay"], s.Tick());
    }

    // More pairs than the world first makes room for, half of them leaving and coming back: the
    // remembered pairs keep their order through the growth and the reuse of their records.
    [Fact]
    public void ManyPairsKeepTheirOrderThroughGrowthAndReuse()
    {
        var s = new Scene(3, (1, 2));
        s.Circle("s", 2, 0, 0, r: 60, isStatic: true);
        var movers = new List<ColliderProxy>();
        for (int i = 0; i < 150; i++)
        {
            movers.Add(s.Circle($"m{i}", 1, i * 0.25 - 18, i % 7));
        }
        string[] Each(Func<int, bool> which, string type) =>
            [.. Enumerable.Range(0, movers.Count).Where(which).Select(i => $"m{i}-s:{type}")];
        bool Even(int i) => i % 2 == 0;
        bool Odd(int i) => i % 2 == 1;

        Assert.Equal(Each(_ => true, "Enter"), s.Tick());
        Assert.Equal(Each(_ => true, "Stay"), s.Tick());
        foreach (int i in Enumerable.Range(0, movers.Count).Where(Even))
        {
            movers[i].pos = V(70, i * 0.25 - 18);
        }
        Assert.Equal([.. Enumerable.Range(0, movers.Count).Select(i => $"m{i}-s:{(Even(i) ? "Exit" : "Stay")}")], s.Tick());
        Assert.Equal(Each(Odd, "Stay"), s.Tick());
        foreach (int i in Enumerable.Range(0, movers.Count).Where(Even))
        {
            movers[i].pos = V(i * 0.25 - 18, i % 7);
        }
        Assert.Equal([.. Each(Even, "Enter"), .. Each(Odd, "Stay")], s.Tick());
        Assert.Equal([.. Each(Even, "Stay"), .. Each(Odd, "Stay")], s.Tick());
    }

    [Fact]
    public void PairKeysSurviveNegativeIds()
    {
        var s = new Scene(3, (1, 2));
        ColliderPrefab circle = ShapeTests.Prefab((new CCircle(F(1)), V(0, 0)));
        s.Add("m", 1, circle, V(0, 0), id: 5);
        s.Add("t", 2, circle, V(1, 0), isStatic: true, id: -3);
        Assert.Equal(["m-t:Enter"], s.Tick());
        Assert.Equal(["m-t:Stay"], s.Tick());
        Assert.NotEqual(CollisionSystem.PairKey(5, -3), CollisionSystem.PairKey(4, -3));
        Assert.Equal(-3, unchecked((int)CollisionSystem.PairKey(5, -3)));
        Assert.Equal(5, (int)(CollisionSystem.PairKey(5, -3) >> 32));
    }

    [Fact]
    public void TickIgnoresProxiesFiledByOthers()
    {
        var s = new Scene(3, (1, 2));
        // A tree made apart on the world's thread files into the world's map.
        var stray = new ColliderProxy { EntityObject = "x", LayerType = 7 };
        stray.Init(ShapeTests.Prefab((new CCircle(F(1)), V(0, 0))), V(0, 0));
        new BoundsQuadTree(F(10), V(0, 0), F(1), F(1)).Add(stray, stray.GetBounds());
        Assert.True(BoundsQuadTreeNode.obj2Node.ContainsKey(stray));
        s.Circle("m", 1, 0, 0);
        s.Circle("t", 2, 0.5, 0, isStatic: true);
        Assert.Equal(["m-t:Enter"], s.Tick());
        Assert.True(stray.IsMoved);
    }

    // The tick walks its trees with its own visitor, yet a pair callback put in place of the
    // world's still sees every candidate pair, as it did when the tick called it.
    [Fact]
    public void ReplacedTreeDelegatesStillSeeTheTicksPairSearch()
    {
        var s = new Scene(3, (1, 2));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        ColliderProxy t = s.Circle("t", 2, 0.5, 0, isStatic: true);
        var seen = new List<(ColliderProxy, ColliderProxy)>();
        FuncOnCollide own = BoundsQuadTree.funcOnCollide;
        BoundsQuadTree.funcOnCollide = (a, b) =>
        {
            seen.Add((a, b));
            own(a, b);
        };
        Assert.Equal(["m-t:Enter"], s.Tick());
        Assert.Equal([(m, t)], seen);
    }

    [Fact]
    public void RecordsBecomeCirclesOrHeadedBoxes()
    {
        var box = new ColliderData { size = V(1, 2), high = F(3), pos = V(0.5, 0), y = F(1) };
        var world = new CollisionSystem();
        ColliderPrefab p = world.CreateColliderPrefab(box);
        var obb = Assert.IsType<COBB>(p.collider);
        Assert.True(Near(obb.up.x, 0, 0.001) && Near(obb.up.y, 1, 0.001));
        Assert.Equal(F(90), obb.deg);
        Assert.Equal(V(1, 2).magnitude, obb.radius);
        Assert.Equal(F(3), obb.high);
        Assert.Equal(V(0.5, 0), p.transform.pos);
        Assert.Equal(F(1), p.transform.y);

        var turned = world.CreateColliderPrefab(new ColliderData { size = V(1, 2), deg = F(90) });
        Assert.Equal(F(0), ((COBB)turned.collider).deg); // the box's local y axis along +x
        Assert.Equal(F(90), turned.transform.deg);

        var circle = new ColliderData { radius = F(2) };
        Assert.True(circle.IsCircle());
        Assert.Equal(F(2), Assert.IsType<CCircle>(world.CreateColliderPrefab(circle).collider).radius);
    }

    [Fact]
    public void MissingRecordIsLoggedAndGivesNull()
    {
        using var log = new LogCapture();
        var world = new CollisionSystem();
        Assert.Null(world.CreateColliderPrefab("Tower", null));
        Assert.NotNull(world.CreateColliderPrefab("Tower", new ColliderData { radius = F(1) }));
        Assert.Equal(["Tower Miss ColliderDataMono "], log.Messages);
    }

    [Fact]
    public void RaycastReportsTheNearestRectangleOfTheLayer()
    {
        var s = new Scene(3);
        Assert.False(s.World.Raycast(1, new Ray2D(V(-10, 0), V(1, 0)), out LFloat t, out int id));
        Assert.Equal(LFloat.MaxValue, t);
        Assert.Equal(int.MaxValue, id);
        s.Circle("far", 1, 8, 0);
        ColliderProxy near = s.Circle("near", 1, 2, 0);
        s.Circle("other", 2, 0, 0);
        Assert.True(s.World.Raycast(1, new Ray2D(V(-10, 0), V(1, 0)), out t, out id, F(50)));
        Assert.Equal(near.Id, id);
        Assert.Equal(F(11), t);
        Assert.False(s.World.Raycast(1, new Ray2D(V(-10, 0), V(1, 0)), out _, out _, F(10)));
    }

    [Fact]
    public void RegionQueriesTurnWithTheirForwardAxis()
    {
        var s = new Scene(2);
        s.Circle("east", 1, 8, 0, r: 0.5);
        s.Circle("north", 1, 0, 8, r: 0.5);
        s.Circle("centre", 1, 0, 0, r: 0.5);
        var found = new List<string>();
        void Collect(ColliderProxy p) => found.Add(Scene.Name(p));
        // Half size 1 across, 9 along the forward axis.
        s.World.QueryRegion(1, V(0, 0), V(1, 9), V(0, 1), Collect);
        Assert.Equal(["centre", "north"], found.Order());
        found.Clear();
        s.World.QueryRegion(1, V(0, 0), V(1, 9), V(1, 0), Collect);
        Assert.Equal(["centre", "east"], found.Order());
        found.Clear();
        s.World.QueryRegion(1, V(6, 6), F(6.3), Collect);
        Assert.Equal(["east", "north"], found.Order());
        found.Clear();
        s.World.QueryRegion(0, V(0, 0), F(50), Collect);
        Assert.Empty(found);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(33)]
    public void StartRefusesBadLayerCounts(int layers)
    {
        var w = new CollisionSystem();
        Assert.Throws<ArgumentException>(() => w.DoStart(new bool[layers * layers], new int[layers]));
    }

    [Fact]
    public void MisuseGetsClearErrorsBeforeAnythingChanges()
    {
        var fresh = new CollisionSystem();
        Assert.Throws<InvalidOperationException>(() => fresh.DoUpdate(F(0.1)));
        Assert.Throws<ArgumentException>(() => fresh.DoStart(new bool[8], new int[3]));
        fresh.DoStart(new bool[32 * 32], new int[32]);
        Assert.Throws<InvalidOperationException>(() => fresh.DoStart(new bool[4], new int[2]));

        var s = new Scene(2);
        var bad = new ColliderProxy { LayerType = 2 };
        bad.Init(ShapeTests.Prefab((new CCircle(F(1)), V(0, 0))), V(0, 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.AddCollider(bad));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.QueryRegion(-1, V(0, 0), F(1), _ => { }));
        Assert.Throws<ArgumentOutOfRangeException>(() => s.World.Raycast(2, new Ray2D(V(0, 0), V(1, 0)), out _, out _));
        Assert.Throws<ArgumentException>(() => s.World.AddCollider(new ColliderProxy()));
        ColliderProxy p = s.Circle("p", 1, 0, 0);
        Assert.Throws<InvalidOperationException>(() => s.World.AddCollider(p));
        var other = new Scene(2);
        Assert.Throws<InvalidOperationException>(() => other.World.AddCollider(p)); // still in the first world
    }

    // Its tree is its layer's: a new layer while filed would remove and refile it through the
    // wrong tree (counts 1 and -1). The change is refused, and works once the collider is out.
    [Fact]
    public void LayerChangeOfAnAddedColliderIsRefusedUntilItIsRemoved()
    {
        var s = new Scene(3, (1, 2), (2, 1));
        ColliderProxy p = s.Circle("p", 1, 0, 0);
        s.Circle("q", 2, 0.5, 0);
        Assert.Equal(["p-q:Enter", "q-p:Enter"], s.Tick());
        Assert.Throws<InvalidOperationException>(() => p.LayerType = 2);
        Assert.Throws<InvalidOperationException>(() => p.LayerType = 9);
        p.LayerType = 1; // the same layer is no change
        Assert.Equal(1, p.LayerType);
        Assert.Equal(["p-q:Stay", "q-p:Stay"], s.Tick());
        s.World.RemoveCollider(p);
        Assert.Equal((0, 1), (s.World.GetBoundTree(1)!.Count, s.World.GetBoundTree(2)!.Count));
        p.LayerType = 2;
        s.World.AddCollider(p);
        Assert.Equal((0, 2), (s.World.GetBoundTree(1)!.Count, s.World.GetBoundTree(2)!.Count));
        Assert.Equal(["p-q:Stay", "q-p:Stay"], s.Tick()); // remembered pairs are re-tested by their shapes alone
    }

    // A tree gives up after 20 growths; a collider it could not file would be found by id and yet
    // never be stored nor collide. Adding it, or moving a collider there, is refused as a whole.
    [Fact]
    public void ColliderBeyondTheTreesReachIsRefusedWithNothingChanged()
    {
        using var log = new LogCapture();
        var s = new Scene(3, (1, 2));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        s.Circle("t", 2, 0.5, 0, isStatic: true);
        Assert.Equal(["m-t:Enter"], s.Tick());

        var far = new ColliderProxy { EntityObject = "far", LayerType = 1 };
        far.Init(ShapeTests.Prefab((new CCircle(F(1)), V(0, 0))), V(1e9, 0));
        var refused = Assert.Throws<InvalidOperationException>(() => s.World.AddCollider(far));
        Assert.Contains("could not be added", refused.Message);
        Assert.Null(s.World.GetCollider(far.Id));
        Assert.Equal(1, s.World.GetBoundTree(1)!.Count);
        Assert.Contains(log.Errors, e => e.StartsWith("Aborted Add operation", StringComparison.Ordinal));
        far.pos = V(3, 0); // within reach it can be added
        s.World.AddCollider(far);
        Assert.Equal(["m-t:Stay"], s.Tick());

        m.pos = V(1e9, 0);
        Assert.Throws<InvalidOperationException>(() => s.World.DoUpdate(F(0.1)));
        Assert.Throws<InvalidOperationException>(() => s.World.DoUpdate(F(0.1))); // still out of reach
        Assert.Same(m, s.World.GetCollider(m.Id));
        Assert.Equal(2, s.World.GetBoundTree(1)!.Count);
        m.Transform2D.pos = V(0.2, 0); // moved back directly: still seen as a move
        Assert.Equal(["m-t:Stay"], s.Tick());
        m.Transform2D.pos = V(20, 0);
        Assert.Equal(["m-t:Exit"], s.Tick());
    }

    [Fact]
    public void CallbacksCannotReenterTheWorld()
    {
        var s = new Scene(3, (1, 2));
        ColliderProxy m = s.Circle("m", 1, 0, 0);
        s.Circle("t", 2, 0.5, 0, isStatic: true);
        var extra = new ColliderProxy { EntityObject = "e", LayerType = 1 };
        extra.Init(ShapeTests.Prefab((new CCircle(F(1)), V(0, 0))), V(5, 5));
        var errors = new List<Exception>();
        void Try(Action a)
        {
            try
            {
                a();
            }
            catch (InvalidOperationException e)
            {
                errors.Add(e);
            }
        }
        s.World.funcGlobalOnTriggerEvent = (_, _, _) =>
        {
            Try(() => s.World.QueryRegion(1, V(0, 0), F(1), _ => { }));
            Try(() => s.World.AddCollider(extra));
            Try(() => s.World.RemoveCollider(m));
            Try(() => s.World.DoUpdate(F(0.1)));
        };
        s.World.DoUpdate(F(0.1));
        Assert.Equal(4, errors.Count);
        Assert.Null(s.World.GetCollider(extra.Id));
        Assert.Same(m, s.World.GetCollider(m.Id));

        Assert.Throws<InvalidOperationException>(() =>
            s.World.QueryRegion(1, V(0, 0), F(5), _ => s.World.QueryRegion(1, V(0, 0), F(5), _ => { })));
        s.World.QueryRegion(1, V(0, 0), F(5), _ => { }); // the world is usable again
    }
}
