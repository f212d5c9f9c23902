/*
 * Starts the game from the command line and turns each outcome into an exit code: 0 after help or
 * version, 1 after a failure while running, 2 for wrong options, otherwise what GameBoot.Run
 * returns.
 */
using TaigaEngine;

namespace TaigaTrail;

public static class Program
{
    public static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = LaunchOptions.Parse(args, TaigaTrailGame.Definition.Options);
        }
        catch (ArgumentException e)
        {
            // Has to come before the first write, so that a console is attached when the text goes
            // out.
            WindowsConsole.UseParents();
            Console.Error.WriteLine("TaigaTrail: " + e.Message);
            Console.Error.WriteLine(LaunchOptions.Usage(TaigaTrailGame.Definition));
            return 2;
        }
        if (options.ShowVersion || options.ShowHelp)
        {
            var game = TaigaTrailGame.Definition;
            WindowsConsole.UseParents();
            // The version wins when both options are given.
            Console.WriteLine(options.ShowVersion ? game.ProductName + " " + game.Version : LaunchOptions.Usage(game));
            return 0;
        }
        // Writing a ghost out needs no window.
        if (options.Get(Ghosts.ExportOption) != null) options.Headless = true;
        try
        {
            return GameBoot.Run(options);
        }
        catch (NoDisplayException e)
        {
            Console.Error.WriteLine("TaigaTrail: " + e.Message);
            // Turned off first, or the line just printed would appear on the console again.
            Log.ToConsole = false;
            Log.Error("{0}", e.Message);
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("TaigaTrail: fatal error: " + e.Message);
            // The whole trace goes to log.txt; the console keeps the one line.
            Log.ToConsole = false;
            Log.Exception(e);
            return 1;
        }
        finally
        {
            // Runs after the catch blocks, so the errors they log still reach the file.
            Log.CloseFile();
        }
    }
}
