using System.Runtime.InteropServices;

namespace Deadlane.Desktop.Audio;

/// <summary>
/// Runs a native call with the process's standard error pointed at /dev/null: the system's sound library
/// writes dozens of lines of its device search there itself when a machine has no sound card, and the game
/// says what matters in one line of its own. Elsewhere than Linux and macOS, or if the redirection fails, the
/// call simply runs.
/// </summary>
internal static partial class QuietNativeStandardError
{
    private const int StandardError = 2;
    private const int WriteOnly = 1;

    public static void Run(Action call)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()))
        {
            call();
            return;
        }
        int saved = -1, quiet = -1;
        try
        {
            Console.Error.Flush();
            saved = dup(StandardError);
            quiet = open("/dev/null", WriteOnly);
            if (saved < 0 || quiet < 0 || dup2(quiet, StandardError) < 0)
            {
                call();
                return;
            }
            call();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            call();
        }
        finally
        {
            if (saved >= 0)
            {
                dup2(saved, StandardError);
                close(saved);
            }
            if (quiet >= 0) close(quiet);
        }
    }

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int open(string path, int flags);

    [LibraryImport("libc")]
    private static partial int dup(int fd);

    [LibraryImport("libc")]
    private static partial int dup2(int from, int to);

    [LibraryImport("libc")]
    private static partial int close(int fd);
}
