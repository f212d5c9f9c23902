/*
 * Sets the factory that makes window hosts before Boot.Run starts the game.
 */
using TaigaEngine;

namespace TaigaTrail;

internal static class GameBoot
{
    public static int Run(LaunchOptions o)
    {
        Boot.WindowHostFactory = (rt, opts) => new WindowHost(rt, opts);
        return Boot.Run(o, TaigaTrailGame.Definition);
    }
}
