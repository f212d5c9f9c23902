using System.Numerics;

namespace TaigaEngine;

/// <summary>
/// Moves one value from where it is to an end value over a duration, with an ease, loops and a completion
/// callback. Runs after components' frames on game time, or on real time after <see cref="SetUnscaled"/>.
/// A tween whose target object is destroyed stops without completing.
/// </summary>
public sealed class Tween
{
    readonly Func<float> get;
    readonly Action<float> set;
    readonly float end;
    float start, change;
    bool started;
    float elapsed;
    int loopsDone;
    Action? onComplete;

    /// <summary>What the tween acts on (for <see cref="Tweens.Kill"/>); a destroyed one ends it.</summary>
    public object? target { get; }
    public float duration { get; }
    public Ease ease { get; private set; } = Ease.OutQuad;
    /// <summary>How many times it runs; -1 runs without end.</summary>
    public int loops { get; private set; } = 1;
    public LoopType loopType { get; private set; } = LoopType.Restart;
    public bool unscaled { get; private set; }
    public float delay { get; private set; }
    public bool isActive { get; private set; } = true;
    public bool isPaused { get; private set; }
    public bool isComplete { get; private set; }

    internal Tween(object? target, Func<float> get, Action<float> set, float end, float duration)
    {
        this.target = target;
        this.get = get;
        this.set = set;
        this.end = end;
        this.duration = Math.Max(0f, duration);
        TweenRunner.Add(this);
    }

    public Tween SetEase(Ease e) { ease = e; return this; }

    public Tween SetLoops(int count, LoopType type = LoopType.Restart)
    {
        loops = count < 0 ? -1 : Math.Max(1, count);
        loopType = type;
        return this;
    }

    /// <summary>Runs on real time, so it goes on while the game is paused.</summary>
    public Tween SetUnscaled(bool value = true) { unscaled = value; return this; }

    public Tween SetDelay(float seconds) { delay = Math.Max(0f, seconds); return this; }

    public Tween OnComplete(Action callback) { onComplete += callback; return this; }

    public void Pause() => isPaused = true;
    public void Play() => isPaused = false;

    /// <summary>Stops the tween where it is; with <paramref name="complete"/>, jumps to the end and calls back first.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        if (complete)
        {
            Begin();
            set(FinalValue());
            Finish();
            return;
        }
        isActive = false;
    }

    float FinalValue()
    {
        if (loops < 0) return end;
        if (loopType == LoopType.Incremental) return start + change * loops;
        if (loopType == LoopType.Yoyo && loops % 2 == 0) return start;
        return start + change;
    }

    void Begin()
    {
        if (started) return;
        started = true;
        start = get();
        change = end - start;
    }

    void Finish()
    {
        isActive = false;
        isComplete = true;
        var cb = onComplete;
        onComplete = null;
        try { cb?.Invoke(); }
        catch (Exception e) { Log.Exception(e, "Tween completion failed"); }
    }

    internal bool TargetGone => target switch
    {
        Component c => !c.Alive,
        SceneObject o => !o.Alive,
        _ => false,
    };

    /// <summary>Advances by dt seconds; false once it has ended.</summary>
    internal bool Advance(float dt)
    {
        if (!isActive) return false;
        if (TargetGone) { isActive = false; return false; }
        if (isPaused) return true;
        if (delay > 0)
        {
            delay -= dt;
            if (delay > 0) return true;
            dt = -delay;
            delay = 0;
        }
        Begin();
        elapsed += dt;
        if (duration <= 0f)
        {
            set(FinalValue());
            Finish();
            return false;
        }
        // A long frame may finish several loops at once.
        while (elapsed >= duration)
        {
            if (loops >= 0 && loopsDone + 1 >= loops)
            {
                loopsDone = loops;
                set(FinalValue());
                Finish();
                return false;
            }
            elapsed -= duration;
            loopsDone++;
        }
        set(ValueAt(loopsDone, elapsed / duration));
        return true;
    }

    float ValueAt(int loop, float t)
    {
        float e = Easing.Evaluate(ease, t);
        return loopType switch
        {
            LoopType.Yoyo when loop % 2 == 1 => start + change * (1f - e),
            LoopType.Incremental => start + change * (loop + e),
            _ => start + change * e,
        };
    }
}

/// <summary>Starts tweens of scale and opacity (and of any float), and ends them by target.</summary>
public static class Tweens
{
    /// <summary>
    /// Scales a transform uniformly to <paramref name="endScale"/> from its current scale (each axis from where it
    /// is). Incremental loops keep adding the same change.
    /// </summary>
    public static Tween ScaleTo(Transform t, float endScale, float duration)
    {
        var from = t.localScale;
        var change = new Vector3(endScale) - from;
        // A progress value drives all three axes; 0 is the start scale, 1 the end scale.
        float p = 0f;
        return new Tween(t, () => p, v =>
        {
            p = v;
            if (t.Alive) t.localScale = from + change * v;
        }, 1f, duration);
    }

    /// <summary>Fades an interface image's opacity to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(Graphic g, float alpha, float duration) =>
        new(g, () => g.color.a, v => { if (g.Alive) g.color = g.color with { a = v }; }, alpha, duration);

    /// <summary>Tweens any float through a getter and a setter.</summary>
    public static Tween To(Func<float> get, Action<float> set, float end, float duration, object? target = null) =>
        new(target, get, set, end, duration);

    /// <summary>Ends every tween of a target (completing them when asked); returns how many.</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Kill(target, complete);

    public static int activeCount => TweenRunner.Count;
}

public static class TweenExtensions
{
    public static Tween ScaleTo(this Transform t, float endScale, float duration) => Tweens.ScaleTo(t, endScale, duration);
    public static Tween FadeTo(this Graphic g, float alpha, float duration) => Tweens.FadeTo(g, alpha, duration);
}

/// <summary>Runs the tweens of a runtime after its components' frames.</summary>
internal sealed class TweenRunner
{
    readonly List<Tween> tweens = new();

    // Between runs a tween has no frames to run in: it goes into a list nobody steps.
    static List<Tween> Now => Runtime.Part(static r => r.tweens).tweens;

    public static int Count => Now.Count(t => t.isActive);

    public static void Add(Tween t) => Now.Add(t);

    internal void Step()
    {
        // Tweens started by callbacks during this pass wait for the next frame.
        int n = tweens.Count;
        for (int i = 0; i < n; i++)
        {
            var t = tweens[i];
            t.Advance(t.unscaled ? Time.unscaledDeltaTime : Time.deltaTime);
        }
        tweens.RemoveAll(static t => !t.isActive);
    }

    public static int Kill(object target, bool complete)
    {
        int k = 0;
        foreach (var t in Now.ToArray())
            if (t.isActive && Equals(t.target, target)) { t.Kill(complete); k++; }
        return k;
    }
}
