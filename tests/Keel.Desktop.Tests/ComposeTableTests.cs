/*
 * Sets the compose-table variable through ComposeTable, then compares what native code in this
 * process sees with what a started program inherits.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Keel.Desktop.Input;

namespace Keel.Desktop.Tests;

/// <summary>The empty compose table is for the window library only: a browser opened for a link keeps the player's.</summary>
public sealed partial class ComposeTableTests
{
    [Fact]
    public void The_window_library_reads_the_empty_table_but_started_programs_do_not_get_it()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Read before the call, because a value the player has already set must survive on both
        // sides.
        bool chosen = Environment.GetEnvironmentVariable(ComposeTable.Variable) != null;

        ComposeTable.SkipUnlessChosen();

        // On Linux the runtime keeps its own copy of the environment, so only the C library's
        // getenv shows what a native library would read.
        string? native = Marshal.PtrToStringUTF8(getenv(ComposeTable.Variable));
        if (chosen) Assert.Equal(Environment.GetEnvironmentVariable(ComposeTable.Variable), native);
        else Assert.Equal("/dev/null", native);
        // The shell prints "unset" only if the variable is absent; an empty value would print
        // nothing.
        var psi = new ProcessStartInfo("sh", ["-c", "printf %s \"${" + ComposeTable.Variable + "-unset}\""])
        {
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        using var child = Process.Start(psi)!;
        // Reading to the end before waiting keeps the child from blocking on a full pipe.
        string seen = child.StandardOutput.ReadToEnd();
        child.WaitForExit();
        Assert.Equal(chosen ? Environment.GetEnvironmentVariable(ComposeTable.Variable) : "unset", seen);
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint getenv(string name);
}
