/*
 * Sets the variable to the case under test, calls `SkipForWindow` and then `Restore`, and reads
 * the native environment after each step. The variable belongs to the whole process, so its
 * earlier value is put back at the end.
 */
using System;
using System.Runtime.InteropServices;
using Xunit;

namespace PetBastion.Desktop.Tests;

/// <summary>
/// The window opens with an empty compose table: the variable is set in the process's own (native)
/// environment only where the player has none, and taken away again after.
/// </summary>
public sealed class ComposeTableTests
{
    private const string Variable = "XCOMPOSEFILE";

    [Theory]
    [InlineData(null)]
    [InlineData("/home/player/.XCompose")]
    public void OnlyAnUnsetTableIsSkippedAndItIsTakenAwayAfter(string? players)
    {
        if (!OperatingSystem.IsLinux())
            return;
        string? before = Native(Variable);
        try
        {
            if (players is null)
                unsetenv(Variable);
            else
                setenv(Variable, players, 1);

            bool skipped = WindowLoop.ComposeTable.SkipForWindow();
            Assert.Equal(players is null, skipped);
            // An unset variable now points at an empty file, while the player's own path must come
            // through untouched.
            Assert.Equal(players ?? "/dev/null", Native(Variable));
            if (skipped)
                WindowLoop.ComposeTable.Restore();
            Assert.Equal(players, Native(Variable));
        }
        finally
        {
            if (before is null)
                unsetenv(Variable);
            else
                setenv(Variable, before, 1);
        }
    }

    /// <summary>
    /// Reads through libc because .NET on Unix keeps its own copy of the environment, which doesn't
    /// follow native changes. An unset name gives a null pointer, which becomes a null string.
    /// </summary>
    private static string? Native(string name) => Marshal.PtrToStringUTF8(getenv(name));

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern IntPtr getenv(string name);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);
}
