namespace Game.Tests;

/// <summary>The test runner loads this assembly as a library; the determinism test also starts it as a program.</summary>
internal static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 1 && args[0] == Vehicle.ScriptedDrive.Command)
        {
            Console.WriteLine(Vehicle.ScriptedDrive.Run());
            return 0;
        }
        Console.Error.WriteLine("usage: Game.Tests " + Vehicle.ScriptedDrive.Command);
        return 2;
    }
}
