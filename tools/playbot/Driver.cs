using System.Diagnostics;
using System.Globalization;
using System.Numerics;

namespace PlayBot;

/// <summary>
/// The closed loop: each tick the newest telemetry line decides which of W, A, S, D are held. It steers for a point
/// ten metres ahead (more when fast) on the stretch between the route's points, holds the stretch's speed (the gas under it, the
/// brake well over it), turns the diff lock and low gear on in mud and off after, backs up a little when stuck, eases off when a piece falls (and drives gently after), recovers the car when it is over,
/// and closes a tutorial step or a pause as a player would.
/// </summary>
internal sealed class Driver(Plan plan, Keyboard keys)
{
    const float Lookahead = 10f, LookaheadPerKmh = 0.45f, SteerDeadband = 3f, BrakeMargin = 6f;
    const int TickMs = 50;
    const float EaseSeconds = 1.5f, EaseKmh = 22f, EaseDeadband = 10f, CarefulKmh = 24f;

    readonly TelemetryTail tail = new(plan.Telemetry);
    readonly Stopwatch clock = Stopwatch.StartNew();
    readonly List<(double due, string name)> shots = [];
    readonly List<Process> cameras = [];
    Vector2? from, heading;
    float overSince = -1f, easeUntil = -1f, stuckSince = -1f, reverseUntil = -1f, nextDriveShot = 20f, outOfMudSince = -1f;
    double stalledSince = -1;
    int lastOnBoard = -1, falls;
    bool aids, mudShot, rolled;

    public int Run()
    {
        Sample? s = null;
        while (clock.Elapsed.TotalSeconds < plan.Timeout)
        {
            TakeDueShots();
            var latest = tail.Latest();
            if (latest == null)
            {
                Thread.Sleep(TickMs);
                continue;
            }
            s = latest;
            if (s.State != "driving") return End(s);
            if (Stalled(s))
            {
                Thread.Sleep(TickMs);
                continue;
            }
            Watch(s);
            Drive(s);
            Thread.Sleep(TickMs);
        }
        keys.ReleaseAll();
        Say($"gave up after {plan.Timeout} s" + (s != null ? $" at {s.Pos}" : " with no telemetry"));
        Shot("timeout");
        return 3;
    }

    int End(Sample s)
    {
        keys.ReleaseAll();
        Say($"{s.State}: {s.OnBoard} of {s.Total} on board, {falls} fell, game time {s.Time:F1} s");
        // The win screen's numbers count up: pictures as it opens and once it has settled.
        Thread.Sleep(1500);
        Shot(s.State + "-1");
        Thread.Sleep(2500);
        Shot(s.State + "-2");
        foreach (var c in cameras) c.WaitForExit();
        return s.State == "won" ? 0 : 1;
    }

    /// <summary>The game stands still while the run is on: a tutorial step is up (Enter closes it), or the level
    /// paused because the window lost the focus (the focus back, and Esc).</summary>
    bool Stalled(Sample s)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (s.Halt == "no")
        {
            stalledSince = -1;
            return false;
        }
        if (stalledSince < 0) stalledSince = now;
        if (now - stalledSince < 0.5) return true;
        keys.ReleaseAll();
        Say(s.Halt == "tutorial" ? "a tutorial step is up: Enter" : "the level paused: focus and Esc");
        Shot($"{s.Halt}-{s.Time:F0}");
        keys.Focus();
        Thread.Sleep(300);
        keys.Tap(s.Halt == "tutorial" ? "Return" : "Escape");
        stalledSince = now;
        return true;
    }

    /// <summary>What a player would notice: a piece falling, the mud, the car going over; pictures of them.</summary>
    void Watch(Sample s)
    {
        double now = clock.Elapsed.TotalSeconds;
        if (lastOnBoard >= 0 && s.OnBoard < lastOnBoard)
        {
            falls += lastOnBoard - s.OnBoard;
            // As a player would on seeing the lamp blink: off the gas and a steady wheel, so the rest stays on.
            easeUntil = s.Time + EaseSeconds;
            Say($"a piece fell at {s.Pos} ({s.OnBoard} of {s.Total} on board, {s.Kmh:F0} km/h)");
            // The lamp blinks: a few pictures catch it lit.
            for (int i = 0; i < 4; i++) shots.Add((now + 0.05 + i * 0.35, $"fell{falls}-{i}"));
        }
        lastOnBoard = s.OnBoard;
        if (s.Mud && !mudShot)
        {
            mudShot = true;
            Say($"into the mud at {s.Pos}");
            shots.Add((now + 1.5, "mud"));
        }
        if (s.Up < 0.5f)
        {
            if (overSince < 0) overSince = s.Time;
            if (!rolled)
            {
                rolled = true;
                Say($"the car is over at {s.Pos}");
                Shot("rolled");
            }
            else if (s.Time - overSince > 2f)
            {
                // Put back on its wheels as a player would: Recover (V), and yes to its price.
                Say("recover (V, Enter)");
                keys.ReleaseAll();
                keys.Tap("v");
                Thread.Sleep(400);
                keys.Tap("Return");
                overSince = s.Time;
            }
        }
        else
        {
            overSince = -1f;
            rolled = false;
        }
        if (s.Time >= nextDriveShot)
        {
            nextDriveShot += 20f;
            Shot($"drive-{s.Time:F0}");
        }
    }

    void Drive(Sample s)
    {
        if (s.Target is not { } next)
        {
            keys.ReleaseAll();
            return;
        }
        if (next != heading)
        {
            from = from == null ? s.Pos : heading;
            heading = next;
            Say($"heading for {next}");
        }
        Aids(s);

        if (s.Time < reverseUntil)
        {
            // Straight back, so a trailer does not fold.
            keys.Hold("w", false);
            keys.Hold("a", false);
            keys.Hold("d", false);
            keys.Hold("s", true);
            return;
        }
        var stretch = next - from!.Value;
        var along = Vector2.Normalize(stretch);
        // Farther ahead the faster it goes, so the wheel is not thrown from side to side.
        float t = Vector2.Dot(s.Pos - from.Value, along) + MathF.Max(Lookahead, LookaheadPerKmh * s.Kmh);
        var aim = t >= stretch.Length() ? next : from.Value + along * t;
        var to = aim - s.Pos;
        float bearing = MathF.Atan2(to.X, to.Y) * 180f / MathF.PI;
        float turn = Wrap(bearing - s.Heading);
        // Easing, only a big error is steered out: each turn of the wheel throws the load about.
        bool easing = s.Time < easeUntil;
        float deadband = easing ? EaseDeadband : SteerDeadband;
        keys.Hold("d", turn > deadband);
        keys.Hold("a", turn < -deadband);

        float want = easing ? MathF.Min(EaseKmh, Speed(s)) : Speed(s);
        keys.Hold("w", s.Kmh < want);
        // Easing rolls on without the brake: braking on the slope throws the load as a turn does.
        keys.Hold("s", !easing && s.Kmh > want + BrakeMargin);

        // Gas held and going nowhere: back up two seconds and try again.
        if (s.Kmh < 2f && want > 0f)
        {
            if (stuckSince < 0) stuckSince = s.Time;
            else if (s.Time - stuckSince > 6f)
            {
                Say($"stuck at {s.Pos}: backing up");
                reverseUntil = s.Time + 2f;
                stuckSince = -1;
            }
        }
        else stuckSince = -1;
    }

    float Speed(Sample s)
    {
        // A load that has begun to go is driven gently the rest of the way: the pieces left have room to slide.
        if (falls > 0) return MathF.Min(s.Mud || aids ? plan.Mud : plan.Cruise, CarefulKmh);
        foreach (var (at, radius, kmh) in plan.Zones)
            if (Vector2.Distance(at, s.Pos) < radius) return kmh;
        return s.Mud || aids ? plan.Mud : plan.Cruise;
    }

    /// <summary>The diff lock and low gear on entering mud, off once two seconds clear of it.</summary>
    void Aids(Sample s)
    {
        if (s.Mud) outOfMudSince = -1;
        else if (outOfMudSince < 0) outOfMudSince = s.Time;
        bool want = s.Mud || (aids && s.Time - outOfMudSince < 2f);
        if (want == aids) return;
        aids = want;
        Say(aids ? "diff lock and low gear on (L, G)" : "diff lock and low gear off (L, G)");
        keys.Tap("l");
        keys.Tap("g");
    }

    static float Wrap(float degrees)
    {
        degrees %= 360f;
        return degrees > 180f ? degrees - 360f : degrees < -180f ? degrees + 360f : degrees;
    }

    void TakeDueShots()
    {
        double now = clock.Elapsed.TotalSeconds;
        for (int i = shots.Count - 1; i >= 0; i--)
        {
            if (shots[i].due > now) continue;
            Shot(shots[i].name);
            shots.RemoveAt(i);
        }
    }

    /// <summary>The screen as it is now, into the shots folder (ImageMagick's import; the game is not asked).</summary>
    void Shot(string name)
    {
        if (plan.Shots == null) return;
        Directory.CreateDirectory(plan.Shots);
        var file = Path.Combine(plan.Shots, name + ".png");
        var psi = new ProcessStartInfo("import") { UseShellExecute = false };
        foreach (var a in (string[])["-window", "root", file]) psi.ArgumentList.Add(a);
        cameras.Add(Process.Start(psi)!);
        Say("picture " + file);
    }

    void Say(string what) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[{clock.Elapsed.TotalSeconds,6:F1}] {what}"));
}
