namespace TaigaEngine;

/// <summary>
/// How fast the window draws: at the frame cap while something moves or the player acts, and at a low rate while
/// nothing does (a paused level, a menu left alone, a window in the background), so a game at rest leaves the
/// machine alone. Also lowers the sound while the window is in the background.
/// </summary>
public static class FramePacing
{
    /// <summary>Frames per second at rest: enough for a menu's slow movements and a blinking caret.</summary>
    public const int RestRate = 20;
    /// <summary>Frames per second while minimised: nothing is seen, the loop only keeps sound and quitting alive.</summary>
    public const int MinimisedRate = 10;
    /// <summary>Seconds after the last input that a menu or a paused level still draws at full rate.</summary>
    public const float ActiveSeconds = 2f;
    /// <summary>The share of the sound's loudness kept while the window is in the background.</summary>
    public const float BackgroundVolume = 0.3f;

    /// <summary>Set by screens that show nothing moving of their own (the menus); a level leaves it off.</summary>
    public static bool restingScreen { get => Now.restingScreen; set => Now.restingScreen = value; }

    /// <summary>One runtime's hints since the host last asked, and the loudness held while its window is away.</summary>
    internal sealed class State
    {
        internal bool restingScreen, acted, driven;
        internal float? heldVolume, loweredTo;
    }

    static State Now => Runtime.Part(static r => r.pacing);

    /// <summary>
    /// The player acted this frame in a way the game's input does not show: a mode that takes the keys for itself
    /// (photo mode) says so, or its still world would be drawn at the resting rate while the player flies through it.
    /// </summary>
    public static void Acted() => Now.acted = true;

    /// <summary>Whether <see cref="Acted"/> was said since last asked; the window host asks once a frame.</summary>
    public static bool TakeActed()
    {
        var s = Now;
        bool a = s.acted;
        s.acted = false;
        return a;
    }

    /// <summary>
    /// Seconds the screen has been left alone: since the last input, or since the game's time stopped or started or
    /// a resting screen came or went, whichever is later. A popup that stops the game after the player sat still
    /// for a while is still drawn at full rate as it opens, not at once at the rest rate.
    /// </summary>
    public sealed class RestClock
    {
        double since;
        bool? wasStill;

        public float Seconds(double now, bool input, bool still)
        {
            if (input || wasStill != still) since = now;
            wasStill = still;
            return (float)(now - since);
        }
    }

    /// <summary>
    /// Something drives the level this frame with nobody at the controls (the autopilot, a watched replay, a ghost):
    /// it is being watched, so a window in the background keeps its full rate while the world moves.
    /// </summary>
    public static void Driven() => Now.driven = true;

    /// <summary>Whether <see cref="Driven"/> was said since last asked; the window host asks once a frame.</summary>
    public static bool TakeDriven()
    {
        var s = Now;
        bool d = s.driven;
        s.driven = false;
        return d;
    }

    /// <summary>The frames per second to hold to; 0 is as fast as the driver goes.</summary>
    /// <param name="cap">the player's frame cap (0: none)</param>
    /// <param name="paused">the game's time stands still</param>
    /// <param name="sinceInput">seconds since the last key, button, pointer move or stick</param>
    /// <param name="driven">the level moves by itself this frame (<see cref="Driven"/>)</param>
    public static int Target(int cap, bool focused, bool minimised, bool paused, bool restingScreen, float sinceInput, bool driven = false)
    {
        int rest = minimised ? MinimisedRate : RestRate;
        // A level on its own wheels is watched even from the background; only once it stands still may it rest.
        bool watched = driven && !paused && !restingScreen;
        bool resting = minimised || (!focused && !watched) || ((paused || restingScreen) && sinceInput >= ActiveSeconds);
        if (!resting) return cap;
        return cap > 0 ? Math.Min(cap, rest) : rest;
    }

    /// <summary>
    /// The window came to the front or went to the back: the sound is lowered while it is away, and put back as it
    /// was unless the player set another loudness meanwhile. Then every component hears of it.
    /// </summary>
    public static void Focus(Runtime runtime, bool focused)
    {
        var s = runtime.pacing;
        if (!focused && s.heldVolume == null)
        {
            s.heldVolume = AudioBackend.masterVolume;
            s.loweredTo = AudioBackend.masterVolume = s.heldVolume.Value * BackgroundVolume;
        }
        else if (focused && s.heldVolume is { } v)
        {
            if (AudioBackend.masterVolume == s.loweredTo) AudioBackend.masterVolume = v;
            s.heldVolume = s.loweredTo = null;
        }
        runtime.SendFocus(focused);
    }
}
