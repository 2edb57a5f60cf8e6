/*
 * Awake builds the nav mesh, the collision world, the board with its walls, and then the agents.
 * Each frame, Update turns clicks into arena points, gives every agent a path, runs as many fixed
 * ticks as the elapsed time covers, and moves the dots. An agent's position lives in its collider
 * proxy: path following and the collision world both work on it, and the dot is only a copy. Arena
 * points use x and z, while the 2D collision world holds z as its y.
 */
using System.Numerics;
using Zezirevu.Collision2D;
using Zezirevu.Engine;
using Zezirevu.Math;
using Zezirevu.PathFinding;

namespace Zezirevu.SampleGame;

/// <summary>
/// A small playable scene: agents walk, along nav-mesh paths, to where the player clicks,
/// colliding with the walls. The simulation is stepped at a fixed tick of 1/20 s in fixed-point
/// math; the engine objects only show where things are.
/// </summary>
public sealed class ArenaGame : Component
{
    /// <summary>Seconds per simulation tick.</summary>
    public const float TickSeconds = 0.05f;

    /// <summary>Design units per arena unit on the 1920-wide canvas.</summary>
    private const float UnitSize = 100f;

    /// <summary>
    /// Raw values count millionths, so 50,000 is 0.05 s. It must equal TickSeconds, which decides
    /// how often a tick runs.
    /// </summary>
    private static readonly LFloat Tick = new(true, 50_000);
    private static readonly LFloat Speed = new(3);
    /// <summary>
    /// 0.3 units, below the 0.4 that Arena.WallMargin keeps between the mesh and the walls, so an
    /// agent on its path clears the corners.
    /// </summary>
    private static readonly LFloat AgentRadius = new(true, 300_000);

    private readonly List<Agent> _agents = [];
    private TriangleNavMesh _navMesh = null!;
    private CollisionSystem _world = null!;
    private GameObject _board = null!;
    /// <summary>
    /// Frame time not yet simulated; less than one tick remains after Update.
    /// </summary>
    private float _pending;

    /// <summary>Simulation ticks run so far.</summary>
    public int Ticks { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        _navMesh = Arena.BuildNavMesh();
        _world = new CollisionSystem();
        // Layers 0 and 1 are the LayerType values that the walls and the agents carry.
        _world.DoStart([true, true, true, false], [0, 1]);
        // Must follow the creation of the world, which receives the wall colliders, and precede
        // the agents, whose constructor parents their dots to the board.
        BuildBoard();
        (int X, int Z)[] starts = [(1, 1), (2, 7), (14, 1), (14, 7)];
        Color[] colours = [new(0.98f, 0.45f, 0.35f), new(0.4f, 0.85f, 0.5f), new(0.45f, 0.65f, 1f), new(1f, 0.85f, 0.35f)];
        for (int i = 0; i < starts.Length; i++)
        {
            _agents.Add(new Agent(this, Arena.CellCentre(starts[i].X, starts[i].Z), colours[i]));
        }
    }

    /// <inheritdoc />
    protected override void Update(float deltaTime)
    {
        Canvas? canvas = GameObject.Transform.Root.GameObject.GetComponent<Canvas>();
        foreach (Vector2 click in Input.Clicks)
        {
            if (canvas is not null && ScreenToArena(canvas, click) is LVector3 target)
            {
                SendAgentsTo(target);
            }
        }

        // Fixed ticks, whatever the frame rate: the simulation never sees the frame time itself.
        _pending += deltaTime;
        // A 0.12 s frame runs two ticks and carries about 0.02 s over; a short frame may run none.
        while (_pending >= TickSeconds)
        {
            _pending -= TickSeconds;
            Step();
        }

        foreach (Agent a in _agents)
        {
            a.Show();
        }
    }

    /// <summary>Sends every agent to <paramref name="target"/> (ground-plane point in arena units).</summary>
    public void SendAgentsTo(LVector3 target)
    {
        foreach (Agent a in _agents)
        {
            // Each agent gets its own path from where it stands now. A null result still reaches
            // Follow, which drops the old route, so that agent stops.
            List<LVector3>? corners = _navMesh.FindPath(a.Position3, target, new TrianglePointPath());
            a.Follow(corners);
        }
    }

    private void Step()
    {
        foreach (Agent a in _agents)
        {
            // 3 units/s * 0.05 s = 0.15 units per tick. All agents move before the world updates,
            // so collisions are worked out on this tick's positions.
            a.Advance(Speed * Tick);
        }

        _world.DoUpdate(Tick);
        Ticks++;
    }

    private void BuildBoard()
    {
        _board = new GameObject("Board", Transform);
        _board.Transform.SizeDelta = new Vector2(Arena.Width * UnitSize, Arena.Height * UnitSize);
        _board.Transform.AnchoredPosition = new Vector2(0, -40);
        _board.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.82f);
        var wallPrefab = new ColliderPrefab();
        // One prefab serves every wall. Raw 500,000 is half a cell on each axis, and each proxy is
        // placed at its cell's centre.
        wallPrefab.parts.Add(new ColliderPart { collider = new CAABB(new LVector2(true, 500_000, 500_000)), transform = new CTransform2D() });
        for (int z = 0; z < Arena.Height; z++)
        {
            for (int x = 0; x < Arena.Width; x++)
            {
                if (!Arena.IsWall(x, z))
                {
                    continue;
                }

                var wall = new GameObject("Wall", _board.Transform);
                wall.Transform.SizeDelta = new Vector2(UnitSize, UnitSize);
                // Cell (0, 0) has its centre at (0.5, 0.5), which lands at (-750, -400) from the
                // board's centre.
                wall.Transform.AnchoredPosition = ArenaToBoard(Arena.CellCentre(x, z));
                wall.AddComponent<Image>().Color = new Color(0.55f, 0.6f, 0.72f);
                var proxy = new ColliderProxy { IsStatic = true, LayerType = 0 };
                LVector3 c = Arena.CellCentre(x, z);
                proxy.Init(wallPrefab, new LVector2(true, c._x, c._z));
                _world.AddCollider(proxy);
            }
        }

        var hint = new GameObject("Hint", Transform);
        hint.Transform.AnchorMin = hint.Transform.AnchorMax = new Vector2(0.5f, 1f);
        hint.Transform.AnchoredPosition = new Vector2(0, -50);
        hint.Transform.SizeDelta = new Vector2(1800, 60);
        Text t = hint.AddComponent<Text>();
        t.Content = "点击地面移动 · 點擊地面移動 · Click the floor to move · 바닥을 클릭하여 이동";
        t.FontSize = 34;
        t.Font = BuiltinResources.LoadFont("GameOpen/UI/Assets/BoldfaceSDF");
    }

    /// <summary>A board position (design units from the board's centre) for an arena point.</summary>
    private static Vector2 ArenaToBoard(LVector3 p) =>
        new((p.x.ToFloat() - (Arena.Width / 2f)) * UnitSize, (p.z.ToFloat() - (Arena.Height / 2f)) * UnitSize);

    /// <summary>
    /// Reverses the drawing: screen to canvas, then the share of the board's rectangle, scaled to
    /// arena units. On a 1600 x 900 board, a point 400 right of and 450 above the lower-left corner
    /// gives (4, 4.5). Returns null off the board, and the caller ignores that click.
    /// </summary>
    private LVector3? ScreenToArena(Canvas canvas, Vector2 screen)
    {
        Vector2 c = canvas.ScreenToCanvas(screen, Screen.Width, Screen.Height);
        (Vector2 min, Vector2 size) = _board.Transform.GetWorldRect();
        // An empty rectangle would make the divisions below meaningless.
        if (size.X <= 0 || size.Y <= 0)
        {
            return null;
        }

        float ux = (c.X - min.X) / size.X * Arena.Width;
        float uz = (c.Y - min.Y) / size.Y * Arena.Height;
        // The upper edges are excluded, so an accepted point falls in columns 0 to 15 and rows 0
        // to 8.
        if (ux < 0 || uz < 0 || ux >= Arena.Width || uz >= Arena.Height)
        {
            return null;
        }

        return new LVector3(true, (long)(ux * 1_000_000), 0, (long)(uz * 1_000_000));
    }

    /// <summary>One walker: a circle collider in the world, a path to follow and a dot on the board.</summary>
    private sealed class Agent
    {
        /// <summary>
        /// One shape shared by all agents; position and layer belong to each proxy.
        /// </summary>
        private static readonly ColliderPrefab Shape = MakeShape();
        private readonly ColliderProxy _proxy;
        private readonly GameObject _dot;
        private readonly Queue<LVector3> _corners = new();

        public Agent(ArenaGame game, LVector3 start, Color colour)
        {
            _proxy = new ColliderProxy { IsStatic = false, LayerType = 1, IsTrigger = false };
            _proxy.Init(Shape, new LVector2(true, start._x, start._z));
            game._world.AddCollider(_proxy);
            _dot = new GameObject("Agent", game._board.Transform);
            // 60 design units across, the collider's 0.6-unit diameter at 100 per unit, so the dot
            // shows the true size.
            _dot.Transform.SizeDelta = new Vector2(UnitSize * 0.6f, UnitSize * 0.6f);
            _dot.AddComponent<Image>().Color = colour;
            Show();
        }

        /// <summary>
        /// Read from the proxy on each call, so it includes any shift the collision world made.
        /// </summary>
        public LVector3 Position3 => new(true, _proxy.pos._x, 0, _proxy.pos._y);

        /// <summary>
        /// Replaces the whole route; null or an empty list leaves the agent standing.
        /// </summary>
        public void Follow(List<LVector3>? corners)
        {
            _corners.Clear();
            foreach (LVector3 c in corners ?? [])
            {
                _corners.Enqueue(c);
            }
        }

        /// <summary>Moves up to <paramref name="step"/> units towards the next corner.</summary>
        public void Advance(LFloat step)
        {
            // Distance left after reaching a corner is spent on the next leg, so bends cost no
            // speed. With a step of 0.15 and a corner 0.05 away, the agent lands on the corner and
            // goes 0.10 further.
            while (_corners.Count > 0)
            {
                LVector3 next = _corners.Peek();
                var to = new LVector2(true, next._x - _proxy.pos._x, next._z - _proxy.pos._y);
                LFloat distance = to.magnitude;
                // Also takes a corner at zero distance, so normalized below is only used on a
                // vector with length.
                if (distance <= step)
                {
                    // Sets the corner's exact position, so rounding does not build up along the
                    // path.
                    _proxy.pos = new LVector2(true, next._x, next._z);
                    _corners.Dequeue();
                    step -= distance;
                    continue;
                }

                _proxy.pos += to.normalized * step;
                return;
            }
        }

        public void Show() => _dot.Transform.AnchoredPosition = ArenaToBoard(Position3);

        private static ColliderPrefab MakeShape()
        {
            var prefab = new ColliderPrefab();
            prefab.parts.Add(new ColliderPart { collider = new CCircle(AgentRadius), transform = new CTransform2D() });
            return prefab;
        }
    }
}
