namespace Deadlane.Engine.Storage;

/// <summary>
/// Where saved data and logs live. Contract, first match wins: DEADLANE_DATA_DIR when set and non-empty
/// (a relative value is taken from the current directory); else $XDG_DATA_HOME/deadlane when
/// XDG_DATA_HOME is an absolute path (a relative one is ignored, as the XDG rules ask); else
/// $HOME/.local/share/deadlane, with the operating system's user profile standing in for an empty HOME.
/// <see cref="Resolve()"/> only computes the path; <see cref="Ensure()"/> also creates the folder.
/// The overloads taking an environment lookup let tests leave the process environment alone.
/// </summary>
public static class DataFolder
{
    public const string OverrideVariable = "DEADLANE_DATA_DIR";
    public const string FolderName = "deadlane";

    public static string Resolve() => Resolve(Environment.GetEnvironmentVariable);

    public static string Resolve(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);

        string? own = environment(OverrideVariable);
        if (!string.IsNullOrEmpty(own))
            return Path.TrimEndingDirectorySeparator(Path.GetFullPath(own));

        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.Combine(xdg, FolderName);

        string? home = environment("HOME");
        if (string.IsNullOrEmpty(home))
            home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
            throw new InvalidOperationException(
                $"Cannot find the user's data folder: HOME is not set and there is no user profile; set {OverrideVariable}.");
        return Path.Combine(home, ".local", "share", FolderName);
    }

    public static string Ensure() => Ensure(Environment.GetEnvironmentVariable);

    public static string Ensure(Func<string, string?> environment)
    {
        string folder = Resolve(environment);
        Directory.CreateDirectory(folder);
        return folder;
    }
}
