using System.Numerics;

namespace TaigaEngine.Gpu;

/// <summary>
/// Keeps the still part of the sun's map from one frame to the next. Most of what casts a shadow (trees, houses,
/// fences) never moves, and drawing all of it into the map every frame cost about as much as the shadows' lookups.
/// The map's square is held in place while the view stays near its middle and the sun keeps its direction, and
/// what has not moved since it was drawn stays in it; a frame then copies the still map and draws only what
/// moves (the car, a falling tree). The still map is drawn again when the scene changes, the sun turns, the view
/// drifts off the square's middle, or something in it moves, comes or goes; what once moved is drawn every frame
/// from then on.
/// </summary>
internal sealed class SunMapHold
{
    /// <summary>How far the wanted centre of the square may drift before the square follows it, in metres.</summary>
    public float drift = 6f;
    /// <summary>The cosine of the largest turn of the sun the held map ignores (about half a degree).</summary>
    public float sunTurn = 0.99996f;

    readonly record struct Pose(int transform, Mesh? mesh, int meshVersion);

    readonly Dictionary<MeshRenderer, Pose> still = new();
    readonly HashSet<MeshRenderer> moving = new();
    object? scene;
    int seen;
    bool held, stale;

    /// <summary>The sun's direction and the square's centre the still map was drawn for.</summary>
    public Vector3 sun { get; private set; }
    public Vector3 centre { get; private set; }

    /// <summary>How many times the still map was drawn (for the benchmarks and the tests).</summary>
    public int bakes { get; private set; }

    /// <summary>
    /// Starts a frame. True when the still map must be drawn again before anything is sorted: a new scene, a
    /// turned sun or a drifted view (then the square is moved to <paramref name="wantedCentre"/>).
    /// </summary>
    public bool Start(object? activeScene, Vector3 sunDir, Vector3 wantedCentre)
    {
        seen = 0;
        if (!ReferenceEquals(activeScene, scene))
        {
            // A restarted level's renderers must not be kept alive by this map.
            still.Clear();
            moving.Clear();
            scene = activeScene;
            held = false;
        }
        if (held && !stale && Vector3.Dot(sunDir, sun) >= sunTurn && Vector3.DistanceSquared(wantedCentre, centre) <= drift * drift)
            return false;
        Rebake(sunDir, wantedCentre);
        return true;
    }

    /// <summary>Moves the square and forgets what was in it; the renderers passed to <see cref="Sort"/> next make the new still map.</summary>
    void Rebake(Vector3 sunDir, Vector3 wantedCentre)
    {
        still.Clear();
        sun = sunDir;
        centre = wantedCentre;
        held = false;
        stale = false;
        bakes++;
    }

    /// <summary>
    /// Sorts one renderer that reaches into the square: true when it belongs in the still map, false when it is
    /// drawn every frame. While a held map is in use, a thing in it that moved (or one that is new) makes the map
    /// stale: <see cref="Finish"/> then says so.
    /// </summary>
    public bool Sort(MeshRenderer r)
    {
        if (moving.Contains(r)) return false;
        var m = r.drawnMesh;
        var pose = new Pose(r.transform.version, m, m?.version ?? 0);
        if (!held)
        {
            still[r] = pose;
            return true;
        }
        if (!still.TryGetValue(r, out var was))
        {
            stale = true;
            return true;
        }
        seen++;
        if (was == pose) return true;
        moving.Add(r);
        stale = true;
        return false;
    }

    /// <summary>
    /// Ends the sorting. True when the held map no longer shows the still world (something in it moved, came or
    /// went): the caller draws it again, sorting the renderers anew.
    /// </summary>
    public bool Finish()
    {
        if (!held)
        {
            held = true;
            return false;
        }
        if (seen != still.Count) stale = true;
        if (!stale) return false;
        Rebake(sun, centre);
        return true;
    }

    /// <summary>Forgets the held map and what it held (the map's texture was made anew, or no map is drawn now).</summary>
    public void Drop()
    {
        held = false;
        still.Clear();
        moving.Clear();
    }
}
