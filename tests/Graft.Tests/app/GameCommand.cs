using Graft.App;

namespace Graft.Tests.app;

/// <summary>The game's command line run in this process as the executable runs it, with both streams caught.</summary>
internal static class GameCommand
{
    public static (int Code, string Output, string Error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }
}
