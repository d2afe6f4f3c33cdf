namespace Graft.Launch;

/// <summary>
/// A run that cannot start or go on for a reason the user can fix. The message is the one line the user reads after
/// "graft: "; <see cref="ExitCode"/> is 2 for a bad command line (an option, or a folder or file named by one) and 1
/// for a bad file or folder of the game itself.
/// </summary>
public sealed class LaunchException(string message, int exitCode) : Exception(message)
{
    /// <summary>Exit code of a command line that cannot be run.</summary>
    public const int BadCommandLine = 2;

    /// <summary>Exit code of a file or folder the game cannot use.</summary>
    public const int BadFile = 1;

    public int ExitCode { get; } = exitCode;
}
