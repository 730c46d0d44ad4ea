/*
 * Turns the command line into an exit code: 2 with the message and usage on stderr when parsing
 * throws OptionsException, 0 after printing help to stdout, otherwise the result of Launcher.Run.
 */
using Velotrax.Engine.Core;
using Velotrax.Game.Host;

namespace Velotrax;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (OptionsException ex)
        {
            Console.Error.WriteLine("velotrax: " + ex.Message);
            Console.Error.WriteLine();
            Console.Error.WriteLine(GameOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(GameOptions.Usage);
            return 0;
        }
        return Launcher.Run(options);
    }
}
