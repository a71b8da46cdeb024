using System.Diagnostics;
using Fletchline.Engine;

namespace Fletchline.Testing;

/// <summary>
/// Files and folders the game cannot use, made for a test and put right when disposed. Tests often run
/// as root, whom permissions do not stop, so each also uses what stops root.
/// </summary>
public static class LockedFiles
{
    /// <summary>A file with no read permission, held open for exclusive use (which stops root too).</summary>
    public static IDisposable Unreadable(string path)
    {
        var hold = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None);
        SetMode(path, UnixFileMode.None);
        return new Undo(() =>
        {
            SetMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            hold.Dispose();
        });
    }

    /// <summary>
    /// A folder nothing can be created in or renamed into: read and execute permission only for an
    /// ordinary user, the immutable attribute for root. Fails when neither is possible here.
    /// </summary>
    public static IDisposable ReadOnlyFolder(string dir)
    {
        Undo undo;
        if (!Environment.IsPrivilegedProcess)
        {
            SetMode(dir, UnixFileMode.UserRead | UnixFileMode.UserExecute);
            undo = new Undo(() => SetMode(dir, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute));
        }
        else
        {
            Chattr("+i", dir);
            undo = new Undo(() => Chattr("-i", dir));
        }

        Assert.True(PrefsStore.WhyNotWritable(dir) is not null, $"could not make '{dir}' read-only on this machine");
        return undo;
    }

    // The game runs on Linux; these fixtures only make sense where files have Unix modes.
    private static void SetMode(string path, UnixFileMode mode)
    {
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, mode);
        }
    }

    private static void Chattr(string flag, string dir)
    {
        using var p = Process.Start(new ProcessStartInfo("chattr", [flag, dir]) { RedirectStandardError = true })!;
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"chattr {flag} {dir}: {p.StandardError.ReadToEnd()}");
    }

    private sealed class Undo(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }
}
