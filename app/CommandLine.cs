using System.CommandLine;
using System.CommandLine.Parsing;

namespace Graft.App;

/// <summary>
/// The game's command line: the play options of <see cref="Options"/> and the sub-commands. A command line that cannot
/// be run prints one line saying why, then the usage, and exits 2; --help prints the usage and exits 0.
/// </summary>
internal static class CommandLine
{
    /// <summary>Exit code of a command line that cannot be run.</summary>
    public const int UsageExit = 2;

    /// <summary>Builds the command tree: the root plays, each sub-command does its own job.</summary>
    public static RootCommand Build(Func<Options, int> play, Func<Options, string[], int> save, Func<ParseResult, int>? balance = null)
    {
        var root = new RootCommand("Graft: a one-finger 3D runner. Drag sideways to grow, graft, paint and decorate a tree.");
        // --version belongs to the release options; the parser's own would print an assembly version nobody set.
        for (var i = root.Options.Count - 1; i >= 0; i--)
            if (root.Options[i] is VersionOption) root.Options.RemoveAt(i);
        foreach (var option in Options.All) root.Options.Add(option);
        root.SetAction(r => play(new Options(r)));

        var words = new Argument<string[]>("words")
        {
            Description = "show | set KEY VALUE | reset",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var saveCommand = new Command("save", "show or edit the saved progress: save show | save set KEY VALUE | save reset") { words };
        saveCommand.SetAction(r => save(new Options(r), ["save", .. r.GetValue(words) ?? []]));
        root.Subcommands.Add(saveCommand);
        root.Subcommands.Add(BalanceCommand.Build(balance ?? (_ => 0)));
        return root;
    }

    /// <summary>Parses and runs <paramref name="args"/>; wrong command lines go to <paramref name="error"/> with the usage.</summary>
    public static int Run(RootCommand root, string[] args, TextWriter output, TextWriter error)
    {
        var result = root.Parse(args);
        var problem = result.Errors.Count > 0 ? result.Errors[0].Message : Options.CheckTogether(result);
        if (problem is not null)
        {
            error.WriteLine($"graft: {problem}");
            error.WriteLine();
            Usage(root, result.CommandResult, error);
            return UsageExit;
        }
        return result.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
    }

    /// <summary>Writes the help text of the command that <paramref name="at"/> reached (the root or a sub-command).</summary>
    public static void Usage(RootCommand root, CommandResult at, TextWriter to)
    {
        var path = new List<string>();
        for (var c = at; c.Parent is CommandResult parent; c = parent) path.Insert(0, c.Command.Name);
        root.Parse([.. path, "--help"]).Invoke(new InvocationConfiguration { Output = to, Error = to });
    }
}
