using System.Diagnostics;

namespace Zul.Platform;

/// <summary>A named group of file extensions ("Audio Files": mp3, ogg, ...), without dots.</summary>
public sealed record ExtensionFilter(string Name, params string[] Extensions)
{
    public bool Matches(string path)
    {
        if (Extensions.Length == 0 || Extensions.Contains("*")) return true;
        string ext = Path.GetExtension(path).TrimStart('.');
        return Extensions.Any(e => string.Equals(e.TrimStart('.', '*'), ext, StringComparison.OrdinalIgnoreCase));
    }
}

/// <summary>What a picker is asked for.</summary>
public sealed record FilePickRequest(string Title, string Directory, string DefaultName, IReadOnlyList<ExtensionFilter> Filters);

/// <summary>A way of asking the person for a file: the desktop's dialog, the in-game browser, or a test's fake.</summary>
public interface IFilePickerBackend
{
    /// <summary>Asks for one file; completes with the chosen paths (empty when cancelled). May complete on any thread.</summary>
    Task<string[]> PickAsync(FilePickRequest request, CancellationToken cancel);

    /// <summary>True when <see cref="PickAsync"/> may be waited for on the main thread (a separate dialog process).</summary>
    bool CanBlock { get; }
}

/// <summary>
/// Opens a file chosen by the person: the desktop's own dialog when zenity or kdialog is installed
/// (started with an argument list, never through a shell), otherwise the in-game browser. A file
/// dropped on the window selects it too. Results arrive on the main thread through
/// <see cref="OpenFilesComplete"/> (selected, the single path, every path).
/// </summary>
public static class FilePicker
{
    static int pending;
    static CancellationTokenSource? current;

    /// <summary>Raised on the main thread when an asynchronous open ends or a file is dropped.</summary>
    public static event Action<bool, string, string[]>? OpenFilesComplete;

    /// <summary>Replaces the picker (tests; a game that wants its own). Null: chosen from what the machine has.</summary>
    public static IFilePickerBackend? Backend { get; set; }

    /// <summary>True while an asynchronous open is waiting for the person.</summary>
    public static bool IsOpen => Volatile.Read(ref pending) > 0;

    /// <summary>The backend that would be used now.</summary>
    public static IFilePickerBackend CurrentBackend =>
        Backend ?? (DesktopDialog.Find() is { } d && !Engine.Current.Headless ? d : InGameFileBrowser.Backend);

    /// <summary>Opens one file and waits for the answer; "" when none was chosen (or the picker cannot wait, as the in-game one).</summary>
    public static string OpenSingleFile(string title, string directory, string defaultName, params ExtensionFilter[] filters)
    {
        var backend = CurrentBackend;
        if (!backend.CanBlock)
        {
            Log.Warning("file picker: the in-game browser cannot be waited for; use the asynchronous open");
            return "";
        }
        try
        {
            var paths = backend.PickAsync(new FilePickRequest(title, directory, defaultName, filters), CancellationToken.None).GetAwaiter().GetResult();
            return paths.Length > 0 ? paths[0] : "";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"file picker failed: {e.Message}");
            return "";
        }
    }

    /// <summary>Opens one file without waiting; the answer comes through <see cref="OpenFilesComplete"/>.</summary>
    public static void OpenSingleFileAsync(string title, string directory, string defaultName, params ExtensionFilter[] filters)
    {
        current?.Cancel();
        var cts = current = new CancellationTokenSource();
        var backend = CurrentBackend;
        var engine = Engine.Current;
        Interlocked.Increment(ref pending);
        Task<string[]> task;
        try { task = backend.PickAsync(new FilePickRequest(title, directory, defaultName, filters), cts.Token); }
        catch (Exception e) when (e is not OutOfMemoryException) { task = Task.FromException<string[]>(e); }
        var done = task.ContinueWith(t =>
        {
            string[] paths = t.IsCompletedSuccessfully ? t.Result ?? [] : [];
            if (t.IsFaulted) Log.Error($"file picker failed: {t.Exception?.GetBaseException().Message}");
            engine.MainQueue.Post(() =>
            {
                Interlocked.Decrement(ref pending);
                if (cts.IsCancellationRequested && !ReferenceEquals(current, cts)) return; // replaced by a newer open
                Raise(paths);
            });
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        // A dialog in its own process is work another thread does for the game: headless frames wait for it.
        if (backend.CanBlock) engine.TrackBackground(done);
    }

    /// <summary>Files dropped on the window (main thread): the first is the selection; an open picker closes.</summary>
    public static void FilesDropped(string[] paths)
    {
        if (paths.Length == 0) return;
        current?.Cancel();
        current = null;
        Raise(paths);
    }

    static void Raise(string[] paths)
    {
        var handler = OpenFilesComplete;
        if (handler is null) return;
        bool selected = paths.Length > 0 && paths[0].Length > 0;
        foreach (Action<bool, string, string[]> h in handler.GetInvocationList())
            Engine.Current.Guard(null, "file picker completed", () => h(selected, selected ? paths[0] : "", paths));
    }
}

/// <summary>zenity or kdialog, whichever is installed, run as a separate process.</summary>
public sealed class DesktopDialog : IFilePickerBackend
{
    DesktopDialog(string tool, string path)
    {
        Tool = tool;
        ExecutablePath = path;
    }

    public string Tool { get; }
    public string ExecutablePath { get; }
    public bool CanBlock => true;

    /// <summary>The desktop's dialog, when one is installed and there is a display.</summary>
    public static DesktopDialog? Find()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        foreach (var tool in new[] { "zenity", "kdialog" })
            if (FindOnPath(tool) is { } p) return new DesktopDialog(tool, p);
        return null;
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>The arguments the dialog is started with (one list entry per argument).</summary>
    public static List<string> Arguments(string tool, FilePickRequest r)
    {
        var args = new List<string>();
        string start = r.Directory.Length > 0 ? Path.Combine(r.Directory, r.DefaultName) : r.DefaultName;
        if (tool == "zenity")
        {
            args.Add("--file-selection");
            if (r.Title.Length > 0) args.Add("--title=" + r.Title);
            if (start.Length > 0) args.Add("--filename=" + start);
            foreach (var f in r.Filters)
                args.Add("--file-filter=" + f.Name + " | " + string.Join(' ', f.Extensions.Select(e => "*." + e.TrimStart('.', '*'))));
        }
        else
        {
            if (r.Title.Length > 0) { args.Add("--title"); args.Add(r.Title); }
            args.Add("--getopenfilename");
            args.Add(start.Length > 0 ? start : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            if (r.Filters.Count > 0)
                args.Add(string.Join('\n', r.Filters.Select(f => string.Join(' ', f.Extensions.Select(e => "*." + e.TrimStart('.', '*'))) + "|" + f.Name)));
        }
        return args;
    }

    public async Task<string[]> PickAsync(FilePickRequest request, CancellationToken cancel)
    {
        var psi = new ProcessStartInfo(ExecutablePath)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in Arguments(Tool, request)) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{Tool} could not be started");
        var output = p.StandardOutput.ReadToEndAsync(cancel);
        _ = p.StandardError.ReadToEndAsync(cancel);
        try { await p.WaitForExitAsync(cancel).ConfigureAwait(false); }
        catch (OperationCanceledException)
        {
            try { p.Kill(); } catch (InvalidOperationException) { }
            return [];
        }
        string text = (await output.ConfigureAwait(false)).Trim('\r', '\n');
        if (p.ExitCode != 0 || text.Length == 0) return [];
        return text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }
}

/// <summary>Files dropped on the window become the picker's selection.</summary>
internal sealed class FileDropSystem : EngineSystem
{
    public override int Order => -900;

    public override void FrameBegin()
    {
        if (Engine.Headless || !Raylib_cs.Raylib.IsWindowReady()) return;
        if (!Raylib_cs.Raylib.IsFileDropped()) return;
        var files = Raylib_cs.Raylib.GetDroppedFiles();
        FilePicker.FilesDropped(files);
    }
}

/// <summary>Joins window hosts: listens for dropped files.</summary>
public sealed class FileDropModule : IHostModule
{
    public void Attach(IHost host)
    {
        if (!host.Engine.Headless) host.Engine.GetSystem<FileDropSystem>();
    }
}
