using System.Text;

namespace Zul.Platform;

public enum LogLevel { Info, Warning, Error }

/// <summary>
/// The engine log: plain lines to stderr and to a log file in the data folder.
/// The menu switches it off; listeners (tests, the script runner) still see every line.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static StreamWriter? file;
    static readonly List<string> recent = new();
    const int RecentMax = 4000;

    /// <summary>When false, nothing reaches stderr or the file (listeners still hear it).</summary>
    public static bool Enabled { get; set; } = true;

    /// <summary>Mirror to stderr (tests switch it off to keep their output readable).</summary>
    public static bool ToStderr { get; set; } = true;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogLevel, string>? Written;

    public static void Info(string text) => Write(LogLevel.Info, text);
    public static void Warning(string text) => Write(LogLevel.Warning, text);
    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Opens (appending) the log file; called by the host once the data folder is known.</summary>
    public static void OpenFile(string path)
    {
        lock (Gate)
        {
            CloseFile();
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
                {
                    AutoFlush = true,
                };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                file = null;
                if (ToStderr) Console.Error.WriteLine($"[warn] log file {path} could not be opened: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (Gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    /// <summary>The last few thousand lines, oldest first (for assertions and the script's assert-log).</summary>
    public static IReadOnlyList<string> Recent
    {
        get { lock (Gate) return recent.ToArray(); }
    }

    public static void ClearRecent()
    {
        lock (Gate) recent.Clear();
    }

    public static bool Contains(string fragment)
    {
        lock (Gate)
        {
            foreach (var line in recent)
                if (line.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
    }

    static void Write(LogLevel level, string text)
    {
        lock (Gate)
        {
            recent.Add(text);
            if (recent.Count > RecentMax) recent.RemoveRange(0, recent.Count - RecentMax);
            if (Enabled)
            {
                string prefix = level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "" };
                if (ToStderr) Console.Error.WriteLine(prefix + text);
                try { file?.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {prefix}{text}"); }
                catch (IOException) { file = null; }
            }
        }
        Written?.Invoke(level, text);
    }
}
