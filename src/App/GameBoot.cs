using TaigaEngine;

namespace TaigaTrail;

internal static class GameBoot
{
    public static int Run(LaunchOptions o) => Boot.Run(o, typeof(Loading).Assembly);
}
