using System.Globalization;
using System.Numerics;
using TaigaEngine;

/// <summary>
/// A delivery mission's load: its pieces go on the player's bed at the start, ride there by friction or straps,
/// and count at the finish. A loose piece slides when what pushes it along the bed (slopes, braking, turns, hits)
/// beats its friction, rides over low walls when pushed hard enough, and falls off past the bed's edge; a
/// strapped one stays until the carrier rolls past its side. Strap (key T) straps or frees the load while the car
/// stands, and loads back a fallen piece lying beside the bed. A piece in deep water is lost.
/// </summary>
public class CargoHold : Component
{
    public CargoPiece?[] pieces = [];
    /// <summary>Pieces that must arrive to win; 0 for all of them.</summary>
    public int required;

    /// <summary>The load is being carried by this bed.</summary>
    [NotSceneData] public CargoBed? bed;

    public static CargoHold? Current => SceneObject.FindComponent<CargoHold>();

    public override void OnCreate()
    {
        // A load written as the pieces under it.
        if (pieces.Length == 0) pieces = GetComponentsInChildren<CargoPiece>(true);
    }

    public int Total => pieces.Count(p => p != null);
    public int Required => required <= 0 ? Total : Math.Min(required, Total);
    public int OnBoard => pieces.Count(p => p is { onBoard: true });
    public int Lost => pieces.Count(p => p is { lost: true });
    public bool Loaded => bed != null;
    /// <summary>What arrives with the car: the pieces on board, none of them while their trailer is left off the hitch.</summary>
    /// <summary>Counted once at the finish, before the car is put away.</summary>
    public int Arrived => delivered ? arrivedAtFinish : onTrailer && bed?.GetComponent<Trailer>() is { Hitched: false } ? 0 : OnBoard;
    int arrivedAtFinish;
    public bool AnyLoose => pieces.Any(p => p is { onBoard: true, strapped: false });

    /// <summary>Raised when a piece leaves the bed.</summary>
    public event Action? PieceFell;

    // The bed holds the load still while the car settles on its wheels after being put on the start.
    const float SettleSeconds = 2f;
    const float StandingSpeed = 1.5f / 3.6f;
    const float ReachToReload = 4f;
    float settle;
    DashboardLamp? lamp;
    float flash;
    bool delivered, taught, onTrailer;
    readonly Dictionary<CargoPiece, Vector3> fallenVelocity = new();

    public override void OnFrame()
    {
        if (bed == null) TryLoad();
        if (bed == null) return;
        ShowOnDashboard();
        // The straps are taught once the car stands ready, after the pedals where those are new.
        if (!taught && settle <= 0f)
        {
            taught = true;
            var tut = GameManager.instance?.tutorialControler;
            // The step points at the load's lamp, which the dashboard only has from now on.
            if (tut != null && lamp != null)
                foreach (var step in tut.turorialstep.Where(s => s.name == tutorial.strap)) step.arrowTarget = lamp.GetComponent<RectTransform>();
            tut?.ShowNewTutorialStep(tutorial.strap);
            if (onTrailer) tut?.ShowNewTutorialStep(tutorial.hitch);
        }
        if (Replays.Watching == null && Time.timeScale > 0f && InputBindings.Down(InputActions.Strap) && KeyShortcut.Claim(InputActions.Strap))
            Strap();
    }

    void TryLoad()
    {
        var gm = GameManager.instance;
        var car = gm?.playerTransform;
        if (car == null || !car.sceneObject.activeInHierarchy) return;
        var carBed = car.GetComponent<CargoBed>() ?? car.GetComponentInChildren<CargoBed>();
        // A mission with a trailer carries its load on the trailer, once the trailer stands there.
        if (gm!.taskController?.currentTask is { trailer.Length: > 0 })
        {
            var trailer = SceneObject.FindComponent<Trailer>();
            if (trailer == null) return;
            carBed = trailer.GetComponent<CargoBed>() ?? TrailerBed(trailer);
            onTrailer = true;
        }
        if (carBed == null) return;
        Load(carBed);
        // The trailer goes on the hitch only after the car has settled: the load waits for that too.
        if (onTrailer) settle += TrailerHitch.SettleSeconds;
        Log.Info("Cargo: {0} pieces to deliver at {1}:{2}:{3}", Total, PlayerData.missionPack, PlayerData.missionSubpack, PlayerData.missionLevel);
    }

    /// <summary>The trailer's load space as a bed: its floor, and its stakes or rails as the walls.</summary>
    static CargoBed TrailerBed(Trailer trailer)
    {
        var bed = trailer.sceneObject.AddComponent<CargoBed>();
        bed.center = trailer.bedCenter - new Vector3(0, trailer.bedSize.Y / 2, 0);
        bed.size = new Vector3(trailer.bedSize.X, trailer.loadWalls, trailer.bedSize.Z);
        return bed;
    }

    /// <summary>Puts every piece on the bed, in rows from the front, loose.</summary>
    public void Load(CargoBed carrier)
    {
        bed = carrier;
        settle = SettleSeconds;
        float x = -carrier.size.X / 2, z = carrier.size.Z / 2, y = 0f, rowDepth = 0f, layerHeight = 0f;
        foreach (var p in pieces)
        {
            if (p == null) continue;
            p.hold = this;
            if (x > -carrier.size.X / 2 && x + p.size.X > carrier.size.X / 2 + 0.01f)
            {
                x = -carrier.size.X / 2;
                z -= rowDepth;
                rowDepth = 0f;
            }
            // The bed is full: the next layer goes on top, from the front again.
            if (z < carrier.size.Z / 2 && z - p.size.Z < -carrier.size.Z / 2 - 0.01f)
            {
                z = carrier.size.Z / 2;
                y += layerHeight;
                layerHeight = 0f;
            }
            layerHeight = MathF.Max(layerHeight, p.size.Y);
            p.slot = carrier.center + new Vector3(x + p.size.X / 2, y, z - MathF.Min(p.size.Z, carrier.size.Z) / 2);
            x += p.size.X;
            rowDepth = MathF.Max(rowDepth, p.size.Z);
            PutOnBed(p);
        }
        // A row that came out narrower than the bed is centred across it.
        foreach (var row in pieces.Where(p => p != null).GroupBy(p => (p!.slot.Z, p.slot.Y)))
        {
            float left = row.Min(p => p!.slot.X - p.size.X / 2), right = row.Max(p => p!.slot.X + p.size.X / 2);
            float shift = -(left + right) / 2 + carrier.center.X;
            foreach (var p in row) { p!.slot.X += shift; p.local = p.slot; Place(p); }
        }
    }

    void PutOnBed(CargoPiece p)
    {
        var carrier = bed!;
        // Out of the physics at once: a body left until the frame's end would collide with the car it now rides on.
        foreach (var c in p.GetComponents<Collider>()) { c.enabled = false; SceneObject.Destroy(c); }
        if (p.GetComponent<Rigidbody>() is { } body) { body.enabled = false; SceneObject.Destroy(body); }
        p.transform.SetParent(carrier.transform, false);
        p.local = p.slot;
        p.slide = Vector2.Zero;
        p.hasLastVelocity = false;
        p.onBoard = true;
        p.strapped = false;
        Place(p);
        if (carrier.Body is { } rb) rb.mass += p.mass;
    }

    static void Place(CargoPiece p)
    {
        p.transform.localPosition = p.local;
        p.transform.localRotation = Quaternion.Identity;
    }

    /// <summary>The Strap key: loads back fallen pieces in reach, then straps a loose load or frees a strapped one. Only while the car stands.</summary>
    public void Strap()
    {
        if (bed == null) return;
        var rb = bed.Body;
        if (rb != null && rb.velocity.Length() > StandingSpeed)
        {
            Log.Info("Stop the car to strap the load");
            return;
        }
        GameManager.instance?.GetComponent<RunRecorder>()?.Note(InputActions.Strap);
        var middle = bed.transform.TransformPoint(bed.center);
        foreach (var p in pieces)
        {
            if (p == null || p.onBoard || p.lost || Vector3.Distance(p.transform.position, middle) > ReachToReload + bed.size.Z / 2) continue;
            PutOnBed(p);
            Log.Info("Cargo loaded back: {0}", p.kind);
        }
        bool strap = AnyLoose;
        foreach (var p in pieces)
            if (p is { onBoard: true }) p.strapped = strap;
        Log.Info(strap ? "Load strapped" : "Load unstrapped");
    }

    public override void OnPhysicsStep()
    {
        if (bed == null) return;
        float dt = Time.fixedDeltaTime;
        if (dt <= 0f) return;
        var rb = bed.Body;
        var carrier = bed.transform;
        bool settling = settle > 0f;
        if (settling) settle -= dt;
        bool rolled = carrier.up.Y < 0f;
        foreach (var p in pieces)
        {
            if (p == null) continue;
            if (!p.onBoard)
            {
                Landing(p);
                continue;
            }
            var point = carrier.TransformPoint(p.local);
            var v = rb != null ? rb.GetPointVelocity(point) : Vector3.Zero;
            var accel = p.hasLastVelocity ? (v - p.lastPointVelocity) / dt : Vector3.Zero;
            p.lastPointVelocity = v;
            p.hasLastVelocity = true;
            if (settling) continue;
            if (rolled)
            {
                // Straps give and nothing rests on a bed upside down.
                FallOff(p, v, carrier);
                continue;
            }
            if (p.strapped) continue;
            // What the piece feels in the carrier's frame: gravity less the carrier's own acceleration.
            var felt = carrier.InverseTransformDirection(Physics.gravity - accel);
            Slide(p, felt, dt, v, carrier);
        }
    }

    void Slide(CargoPiece p, Vector3 felt, float dt, Vector3 v, Transform carrier)
    {
        float press = -felt.Y;
        var push = new Vector2(felt.X, felt.Z);
        if (press <= 0.5f)
        {
            // Thrown up off the bed (a bump): no friction until it lands again.
            p.slide += push * dt;
        }
        else if (p.slide.LengthSquared() < 0.0025f && push.Length() <= p.friction * 1.15f * press)
        {
            p.slide = Vector2.Zero;
        }
        else
        {
            var against = p.slide.LengthSquared() >= 0.0025f ? Vector2.Normalize(p.slide) : Vector2.Normalize(push);
            var before = p.slide;
            p.slide += (push - p.friction * press * against) * dt;
            // Friction stops a piece; it does not push it back.
            if (Vector2.Dot(before, p.slide) < 0f && push.Length() <= p.friction * 1.15f * press) p.slide = Vector2.Zero;
        }
        var next = p.local + new Vector3(p.slide.X, 0f, p.slide.Y) * dt;
        var b = bed!;
        float halfX = MathF.Max(0f, b.size.X / 2 - p.size.X / 2), halfZ = MathF.Max(0f, b.size.Z / 2 - p.size.Z / 2);
        float dx = next.X - b.center.X, dz = next.Z - b.center.Z;
        bool airborne = press <= 0.5f;
        bool overSide = airborne || push.Length() > b.WallHold * press;
        // The ends hold a launch or hard braking; only a hit harder than that throws a piece over them.
        bool overEnd = airborne || push.Length() > b.EndHold * press;
        if (MathF.Abs(dx) > halfX && !overSide)
        {
            Knock(p, MathF.Abs(p.slide.X));
            next.X = b.center.X + MathF.Sign(dx) * halfX;
            p.slide.X = 0f;
        }
        bool front = dz > 0f;
        if (MathF.Abs(dz) > halfZ && (!overEnd || (front && b.closedFront)))
        {
            Knock(p, MathF.Abs(p.slide.Y));
            next.Z = b.center.Z + MathF.Sign(dz) * halfZ;
            p.slide.Y = 0f;
        }
        p.local = next;
        Place(p);
        // Past the edge with its middle: it tips off.
        if (MathF.Abs(next.X - b.center.X) > b.size.X / 2 || MathF.Abs(next.Z - b.center.Z) > b.size.Z / 2)
            FallOff(p, v + carrier.TransformDirection(new Vector3(p.slide.X, 0f, p.slide.Y)), carrier);
    }

    void Knock(CargoPiece p, float speed)
    {
        if (speed > 0.8f) Thud(p, speed / 3f);
    }

    /// <summary>Takes a piece off the bed as if it had slid off.</summary>
    internal void Unload(CargoPiece p)
    {
        if (bed == null || !p.onBoard) return;
        var carrier = bed.transform;
        FallOff(p, bed.Body?.GetPointVelocity(carrier.TransformPoint(p.local)) ?? Vector3.Zero, carrier);
    }

    /// <summary>The piece leaves the bed and becomes a body of its own, just clear of the car's body (measured from the car's middle).</summary>
    void FallOff(CargoPiece p, Vector3 velocity, Transform carrier)
    {
        var b = bed!;
        var half = b.BodyHalf();
        var out_ = p.local - b.center;
        // Out to the side it went over, past the body, so it does not start inside the car.
        if (MathF.Abs(out_.X) / MathF.Max(half.X, 0.01f) >= MathF.Abs(out_.Z) / MathF.Max(half.Y, 0.01f))
            p.local.X = (out_.X >= 0 ? 1 : -1) * (half.X + p.size.X / 2 + 0.1f);
        else
            p.local.Z = (out_.Z >= 0 ? 1 : -1) * (half.Y + p.size.Z / 2 + 0.1f);
        // The piece's origin is the middle of its underside.
        var world = carrier.TransformPoint(p.local) + new Vector3(0, carrier.up.Y < 0f ? p.size.Y + 0.1f : 0.05f, 0);
        var rotation = p.transform.rotation;
        p.transform.SetParent(null, false);
        p.transform.position = world;
        p.transform.rotation = rotation;
        p.onBoard = false;
        p.strapped = false;
        if (b.Body is { } rb) rb.mass -= p.mass;
        MakeBody(p, velocity);
        flash = 2f;
        Thud(p, 0.6f);
        Log.Info("Cargo fell off: {0} ({1} of {2} on board)", p.kind, OnBoard, Total);
        PieceFell?.Invoke();
    }

    Rigidbody MakeBody(CargoPiece p, Vector3 velocity)
    {
        // The body before its shape, so the shape joins it as a moving one.
        var body = p.sceneObject.AddComponent<Rigidbody>();
        body.mass = p.mass;
        var box = p.sceneObject.AddComponent<BoxCollider>();
        box.size = p.size;
        box.center = new Vector3(0, p.size.Y / 2, 0);
        box.friction = p.friction;
        body.velocity = velocity;
        fallenVelocity[p] = velocity;
        return body;
    }

    /// <summary>One piece as it was: on the bed where and how it slid, or off it with its own body's pose.</summary>
    public readonly record struct PieceState(bool active, bool onBoard, bool strapped, bool lost, Vector3 local, Vector2 slide, Vector3 lastPointVelocity,
        bool hasLastVelocity, Rigidbody? body, Vector3 position, Quaternion rotation, Vector3 velocity, Vector3 angular);

    /// <summary>The whole load at one moment, for a rewind.</summary>
    public sealed record State(PieceState[] pieces, float settle);

    /// <summary>The load as it stands; null before it is on a bed.</summary>
    public State? Capture()
    {
        if (bed == null) return null;
        var list = new PieceState[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            if (p == null) continue;
            var body = p.onBoard ? null : p.GetComponent<Rigidbody>();
            var (pos, rot) = body != null ? body.simulatedPose : (p.transform.position, p.transform.rotation);
            list[i] = new PieceState(p.sceneObject.activeSelf, p.onBoard, p.strapped, p.lost, p.local, p.slide, p.lastPointVelocity, p.hasLastVelocity,
                body, pos, rot, body?.velocity ?? Vector3.Zero, body?.angularVelocity ?? Vector3.Zero);
        }
        return new State(list, settle);
    }

    /// <summary>
    /// Puts the load back as it was: a piece that fell since goes back on the bed where it lay, one loaded back
    /// since falls off again where it lay then. Call after the world's bodies were put back.
    /// </summary>
    public void Restore(State state)
    {
        if (bed == null) return;
        settle = state.settle;
        flash = 0f;
        for (int i = 0; i < pieces.Length && i < state.pieces.Length; i++)
        {
            var p = pieces[i];
            if (p == null) continue;
            var was = state.pieces[i];
            if (p.sceneObject.activeSelf != was.active) p.sceneObject.SetActive(was.active);
            if (was.onBoard)
            {
                if (!p.onBoard) PutOnBed(p);
                p.local = was.local;
                Place(p);
            }
            else
            {
                if (p.onBoard)
                {
                    p.transform.SetParent(null, false);
                    p.onBoard = false;
                    if (bed.Body is { } rb) rb.mass -= p.mass;
                }
                // The body the world's snapshot put back is already there; one made since is set where the piece lay.
                var body = p.GetComponent<Rigidbody>();
                if (was.active && (body == null || !body.Alive || !ReferenceEquals(body, was.body)))
                {
                    p.transform.SetPositionAndRotation(was.position, was.rotation);
                    if (body == null || !body.Alive) body = MakeBody(p, was.velocity);
                    body.velocity = was.velocity;
                    body.angularVelocity = was.angular;
                }
                fallenVelocity[p] = was.velocity;
            }
            p.strapped = was.strapped;
            p.lost = was.lost;
            p.slide = was.slide;
            p.lastPointVelocity = was.lastPointVelocity;
            p.hasLastVelocity = was.hasLastVelocity;
        }
    }

    /// <summary>A fallen piece that stops hard has hit the ground.</summary>
    void Landing(CargoPiece p)
    {
        if (p.lost || p.GetComponent<Rigidbody>() is not { } body) return;
        var v = body.velocity;
        if (fallenVelocity.TryGetValue(p, out var before) && (before - v).Length() > 2.5f) Thud(p, (before - v).Length() / 8f);
        fallenVelocity[p] = v;
    }

    /// <summary>A piece in deep water: gone for this run.</summary>
    public void Sink(CargoPiece p)
    {
        if (p.lost || p.onBoard) return;
        p.lost = true;
        Log.Info("Cargo lost in deep water: {0}", p.kind);
        var gm = GameManager.instance;
        // Too few left to make the count: the mission cannot be won any more.
        if (Total - Lost < Required && gm != null)
        {
            gm.GameOver(CauseOfDeath.cargo);
        }
    }

    /// <summary>The carrier went into deep water: what rides on it is washed away, lost for this run.</summary>
    public void SinkLoad()
    {
        if (bed == null) return;
        foreach (var p in pieces)
        {
            if (p is not { onBoard: true }) continue;
            p.onBoard = false;
            p.strapped = false;
            if (bed.Body is { } rb) rb.mass -= p.mass;
            // Gone under: no body is made for it here, in the middle of the physics' own trigger report.
            p.sceneObject.SetActive(false);
            Sink(p);
        }
    }

    /// <summary>A thud from the piece, louder for a harder knock (0 to 1).</summary>
    public void Thud(CargoPiece p, float strength)
    {
        var source = p.GetComponent<SoundSource>() ?? p.sceneObject.AddComponent<SoundSource>();
        source.spatial = true;
        source.channel = SoundChannel.Effects;
        source.clip ??= SoundClip.Load("Sounds/" + GameSounds.CargoThud);
        source.volume = Math.Clamp(strength, 0.2f, 1f);
        source.Play();
        ThudCount++;
    }

    /// <summary>Thuds made so far this run.</summary>
    public int ThudCount { get; private set; }

    /// <summary>At the finish: the pieces on board count; too few lose the mission.</summary>
    public bool Deliver()
    {
        // Each of the car's colliders reaches the finish: the count is told once.
        if (!delivered)
        {
            arrivedAtFinish = Arrived;
            Log.Info("Cargo delivered: {0} of {1}", arrivedAtFinish, Total);
        }
        delivered = true;
        return Arrived >= Required;
    }

    public string LoseReason => Lost > 0 && Total - Lost < Required
        ? $"Cargo lost!\n{Lost} of {Total} pieces went into deep water."
        : $"Not enough cargo!\n{Arrived} of {Total} pieces arrived, {Required} were needed.";

    static readonly Color Fallen = new(0.85f, 0.25f, 0.2f), Strapped = new(0.45f, 0.75f, 0.35f);

    void ShowOnDashboard()
    {
        if (lamp == null && Dashboard.instance is { } dash)
            lamp = dash.AddLamp("CargoLamp", "", Strapped, InputActions.Strap);
        if (lamp == null) return;
        var text = string.Format(CultureInfo.InvariantCulture, "{0} of {1}", OnBoard, Total);
        if (lamp.label != null && lamp.label.text != text) lamp.label.text = text;
        // Blinks red for a while after a piece fell; green while the load is strapped.
        if (flash > 0f) flash -= Time.unscaledDeltaTime;
        var colour = flash > 0f ? Fallen : Strapped;
        bool lit = flash > 0f ? (int)(flash * 6f) % 2 == 0 : OnBoard > 0 && !AnyLoose;
        if (lamp.litColor != colour)
        {
            lamp.litColor = colour;
            lamp.lit = !lit;
        }
        lamp.lit = lit;
    }
}
