/*
 * Picks a command by the first argument, hands it the remaining arguments and standard output, and
 * returns its result as the process exit code. Commands report bad options by throwing
 * UsageException, which Main turns into a message on standard error and exit code 2.
 */
using Meadowglass.Tools.Bench;
using Meadowglass.Tools.Board;
using Meadowglass.Tools.Levels;
using Meadowglass.Tools.Levels.Authoring;
using Meadowglass.Tools.Run;

namespace Meadowglass.Tools;

public static class Program
{
    /// <summary>
    /// Built from the commands' own usage texts; a new command needs a line here as well as an arm
    /// in Main's switch.
    /// </summary>
    private const string Usage =
        "usage: Meadowglass.Tools <command> [options]\n\n" +
        "  " + RunCommand.Usage + "\n" +
        "  " + BenchCommand.Usage + "\n" +
        "  " + BoardCommand.Usage + "\n" +
        "  " + AutoTestCommand.Usage + "\n" +
        "  " + WinRateCommand.Usage + "\n" +
        "  " + AuthorCommand.Usage + "\n";

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help" or "help")
        {
            // Help that was asked for exits with 0, while a call without arguments prints the same
            // text but counts as misuse and exits with 2.
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var rest = new Args(args.Skip(1));
        try
        {
            return args[0] switch
            {
                "run" => RunCommand.Execute(rest, Console.Out),
                "bench" => BenchCommand.Execute(rest, Console.Out),
                "board" => BoardCommand.Execute(rest, Console.Out),
                "autotest" => AutoTestCommand.Execute(rest, Console.Out),
                "winrate" => WinRateCommand.Execute(rest, Console.Out),
                "author" => AuthorCommand.Execute(rest, Console.Out),
                "profile-stress" => ProfileStressCommand.Execute(rest, Console.Out),
                _ => Unknown(args[0]),
            };
        }
        catch (UsageException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }
    }

    private static int Unknown(string command)
    {
        Console.Error.WriteLine($"Unknown command '{command}'.\n\n{Usage}");
        return 2;
    }
}
