namespace TaigaEngine;

/// <summary>
/// Keeps the presses a device reports between two frames, so that a button pressed and let go before the frame
/// looked (a quick click, a touchpad tap, a fast key) is still held for one frame and then let go for one: the
/// interface sees its press and its release. A second such press waits for the frame after that release.
/// </summary>
public sealed class PressLatch(int count)
{
    readonly int[] pending = new int[count];
    readonly bool[] releaseDue = new bool[count];

    /// <summary>The device saw this button go down (its event callback, between frames).</summary>
    public void Pressed(int button)
    {
        if ((uint)button < (uint)pending.Length) pending[button]++;
    }

    /// <summary>Whether the button counts as held in this frame, given whether it is down now; once per frame and button.</summary>
    public bool Held(int button, bool downNow)
    {
        if ((uint)button >= (uint)pending.Length) return downNow;
        if (releaseDue[button])
        {
            releaseDue[button] = false;
            return false;
        }
        if (downNow)
        {
            pending[button] = 0;
            return true;
        }
        if (pending[button] == 0) return false;
        pending[button]--;
        releaseDue[button] = true;
        return true;
    }
}
