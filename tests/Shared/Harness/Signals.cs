using System.Runtime.InteropServices;

namespace QZShell.Tests;

/// <summary>Sends POSIX signals to child processes (the runtime can only kill them outright).</summary>
public static partial class Signals
{
    public const int SigTerm = 15;

    /// <summary>kill(2): 0 when the signal was sent.</summary>
    [LibraryImport("libc", EntryPoint = "kill", SetLastError = true)]
    public static partial int Kill(int pid, int signal);
}
