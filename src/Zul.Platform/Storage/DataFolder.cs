namespace Zul.Platform;

/// <summary>Where the game keeps its preferences, backups and log.</summary>
public static class DataFolder
{
    public const string AppFolderName = "zul";

    /// <summary>
    /// The <c>--data-dir</c> option when given, else <c>$XDG_DATA_HOME/zul</c>, else
    /// <c>~/.local/share/zul</c>. The folder is created; when that fails the path is still
    /// returned (the preferences then run in memory and say so).
    /// </summary>
    public static string Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    internal static string Resolve(string? dataDirOption, Func<string, string?> environment, string home)
    {
        string dir;
        if (!string.IsNullOrWhiteSpace(dataDirOption))
        {
            dir = Path.GetFullPath(dataDirOption);
        }
        else
        {
            // A relative XDG_DATA_HOME is invalid and must be ignored.
            string? xdg = environment("XDG_DATA_HOME");
            dir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? Path.Combine(xdg, AppFolderName)
                : Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, ".local", "share", AppFolderName);
            dir = Path.GetFullPath(dir);
        }

        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"data folder {dir} cannot be created ({e.Message})");
        }
        return dir;
    }
}
