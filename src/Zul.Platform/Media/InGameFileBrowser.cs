/*
 * Lets the player choose one file inside the game's own window. The nested backend's PickAsync
 * creates a game object with the browser component, gives it a model of the folder and returns a
 * task. Each frame Update turns keys and mouse into calls on the model, and once the model is done
 * Finish completes that task and destroys the object. The model holds no drawing or input code;
 * the overlay reads it, together with the browser's scroll offset, to paint the list. Input and
 * drawing share one Layout, so a click lands on the row that was drawn. The static Current holds
 * the one open browser.
 */
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Zul.Platform;

public sealed record FileBrowserEntry(string Name, string FullPath, bool IsFolder);

/// <summary>The in-game file browser's state: the folder shown, its folders and matching files, the selection and the typed filter.</summary>
public sealed class FileBrowserModel
{
    readonly IReadOnlyList<ExtensionFilter> filters;
    List<FileBrowserEntry> entries = new();

    public FileBrowserModel(string title, string? startFolder, IReadOnlyList<ExtensionFilter> filters)
    {
        Title = title;
        this.filters = filters;
        // Falls back from the requested folder to the user's home, then to the working directory,
        // taking a candidate only if it exists, so an empty or stale path still opens somewhere.
        string start = !string.IsNullOrEmpty(startFolder) && Directory.Exists(startFolder) ? startFolder
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile) is { Length: > 0 } home && Directory.Exists(home) ? home
            : Directory.GetCurrentDirectory();
        Folder = Path.GetFullPath(start);
        Refresh();
    }

    public string Title { get; }
    public string Folder { get; private set; }

    /// <summary>Typed text: only names containing it are listed.</summary>
    public string Filter { get; private set; } = "";

    public IReadOnlyList<FileBrowserEntry> Entries => entries;
    public int Selected { get; private set; }

    /// <summary>The file chosen, once one is.</summary>
    public string? Chosen { get; private set; }

    public bool Cancelled { get; private set; }

    public bool Done => Chosen is not null || Cancelled;

    /// <summary>Why the folder could not be listed, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Rebuilds the list from disk for the present Folder and Filter, folders first and each group
    /// sorted by name without regard to case. Names starting with a dot are left out.
    /// </summary>
    public void Refresh()
    {
        var list = new List<FileBrowserEntry>();
        Error = null;
        var parent = Directory.GetParent(Folder);
        // The parent row skips the typed filter and is added before the listing can fail, so there
        // is a way out of an unreadable folder. It carries the parent's real path, which lets
        // Activate open it like any other folder.
        if (parent is not null) list.Add(new FileBrowserEntry("..", parent.FullName, true));
        try
        {
            var dir = new DirectoryInfo(Folder);
            foreach (var d in dir.EnumerateDirectories().Where(d => !d.Name.StartsWith('.')).OrderBy(d => d.Name, StringComparer.OrdinalIgnoreCase))
                if (Passes(d.Name)) list.Add(new FileBrowserEntry(d.Name, d.FullName, true));
            // A file must pass the typed text and at least one extension filter; with no extension
            // filters the text alone decides. Folders are tested against the text only.
            foreach (var f in dir.EnumerateFiles().Where(f => !f.Name.StartsWith('.')).OrderBy(f => f.Name, StringComparer.OrdinalIgnoreCase))
                if (Passes(f.Name) && (filters.Count == 0 || filters.Any(x => x.Matches(f.Name)))) list.Add(new FileBrowserEntry(f.Name, f.FullName, false));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            Error = e.Message;
        }
        entries = list;
        // The new list may be shorter, so the selection is pulled back inside it. For an empty
        // list it becomes 0, which is not a valid index, and Activate checks for that.
        Selected = Math.Clamp(Selected, 0, Math.Max(0, entries.Count - 1));
    }

    bool Passes(string name) => Filter.Length == 0 || name.Contains(Filter, StringComparison.OrdinalIgnoreCase);

    public void Move(int delta) => Selected = Math.Clamp(Selected + delta, 0, Math.Max(0, entries.Count - 1));

    /// <summary>
    /// Out-of-range values are clamped, which is how the End key can pass int.MaxValue to reach the
    /// last row.
    /// </summary>
    public void Select(int index) => Selected = Math.Clamp(index, 0, Math.Max(0, entries.Count - 1));

    /// <summary>
    /// Does nothing if the folder no longer exists. Otherwise the filter and selection are reset
    /// before Refresh, since they belonged to the previous folder.
    /// </summary>
    public void Open(string folder)
    {
        if (!Directory.Exists(folder)) return;
        Folder = Path.GetFullPath(folder);
        Filter = "";
        Selected = 0;
        Refresh();
    }

    /// <summary>Enters the selected folder or chooses the selected file.</summary>
    public void Activate()
    {
        if (Selected >= entries.Count) return;
        var e = entries[Selected];
        if (e.IsFolder) Open(e.FullPath);
        else Chosen = e.FullPath;
    }

    public void Up()
    {
        if (Directory.GetParent(Folder) is { } p) Open(p.FullName);
    }

    public void Type(string text)
    {
        // Control characters are dropped, so keys such as Enter or Tab cannot end up in the filter
        // text.
        foreach (char c in text)
            if (!char.IsControl(c)) Filter += c;
        Selected = 0;
        Refresh();
    }

    /// <summary>Removes the last typed character, or goes up a folder when nothing is typed.</summary>
    public void Backspace()
    {
        if (Filter.Length == 0) { Up(); return; }
        Filter = Filter[..^1];
        Refresh();
    }

    public void Cancel() => Cancelled = true;
}

/// <summary>
/// The in-game file browser, for machines without a desktop dialog: arrow keys, Enter, Backspace,
/// Escape, typing to filter, the mouse wheel, a click to select and a double click to open.
/// Drawn over the frame in a window; headless it only listens to input.
/// </summary>
public sealed class InGameFileBrowser : Behaviour
{
    /// <summary>
    /// Non-null only while a caller is still waiting; Finish clears it, which makes later calls do
    /// nothing.
    /// </summary>
    TaskCompletionSource<string[]>? answer;
    double lastClick;
    int lastClickIndex = -1;
    int scroll;

    public FileBrowserModel? Model { get; private set; }

    /// <summary>The browser open now, or null.</summary>
    public static InGameFileBrowser? Current { get; private set; }

    /// <summary>The picker backend that opens this browser.</summary>
    public static IFilePickerBackend Backend { get; } = new BrowserBackend();

    sealed class BrowserBackend : IFilePickerBackend
    {
        /// <summary>
        /// The answer comes from Update, so blocking the main thread on the task would stop the
        /// frames that complete it.
        /// </summary>
        public bool CanBlock => false;

        public Task<string[]> PickAsync(FilePickRequest request, CancellationToken cancel)
        {
            // A browser still open is finished first, giving its caller an empty result, so no
            // earlier task is left pending.
            Current?.Finish(null);
            var go = new GameObject("FileBrowser");
            DontDestroyOnLoad(go);
            var b = go.AddComponent<InGameFileBrowser>();
            b.Model = new FileBrowserModel(request.Title, request.Directory, request.Filters);
            b.answer = new TaskCompletionSource<string[]>();
            // Cancellation may come from another thread, so the close is posted to the main
            // thread. If the browser has finished by then, Finish returns at once.
            cancel.Register(() => MainThread.Post(() => b.Finish(null)));
            Current = b;
            Engine.Current.GetSystem<FileBrowserOverlay>();
            return b.answer.Task;
        }
    }

    /// <summary>
    /// The else-if chain handles one key action per frame, and typed text counts only when none of
    /// the named keys went down. Done is tested after the mouse because a double click can also
    /// choose a file.
    /// </summary>
    public override void Update()
    {
        var m = Model;
        if (m is null) return;
        if (Input.GetKeyDown(KeyCode.Escape)) m.Cancel();
        else if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)) m.Activate();
        else if (Input.GetKeyDown(KeyCode.UpArrow)) m.Move(-1);
        else if (Input.GetKeyDown(KeyCode.DownArrow)) m.Move(1);
        else if (Input.GetKeyDown(KeyCode.PageUp)) m.Move(-10);
        else if (Input.GetKeyDown(KeyCode.PageDown)) m.Move(10);
        else if (Input.GetKeyDown(KeyCode.Home)) m.Select(0);
        else if (Input.GetKeyDown(KeyCode.End)) m.Select(int.MaxValue);
        else if (Input.GetKeyDown(KeyCode.Backspace)) m.Backspace();
        else if (Input.InputString is { Length: > 0 } typed) m.Type(typed);
        HandleMouse(m);
        if (m.Done) Finish(m.Chosen);
    }

    void HandleMouse(FileBrowserModel m)
    {
        var layout = Layout.For(Screen.Width, Screen.Height);
        float wheel = Input.MouseScrollDelta.Y;
        // One wheel step moves three rows, stopping when the last entry reaches the bottom: 100
        // entries with 15 rows showing give a largest offset of 85.
        if (wheel != 0) scroll = Math.Clamp(scroll - Math.Sign(wheel) * 3, 0, Math.Max(0, m.Entries.Count - layout.Rows));
        KeepSelectionVisible(m, layout.Rows);
        if (!Input.GetMouseButtonDown(0)) return;
        var p = Input.MousePosition;
        int row = layout.RowAt(p);
        if (row < 0) return;
        int index = scroll + row;
        if (index >= m.Entries.Count) return;
        m.Select(index);
        double now = Time.UnscaledTime;
        // A second click counts as a double click only on the same index within 0.4 seconds.
        // Unscaled time keeps this independent of the game's time scale.
        if (index == lastClickIndex && now - lastClick < 0.4) m.Activate();
        lastClick = now;
        lastClickIndex = index;
    }

    /// <summary>
    /// Shifts the offset just enough to show the selection: with 15 rows and offset 0, selecting
    /// index 15 gives offset 1. It runs after the wheel is applied, so the selection limits how far
    /// the wheel can scroll.
    /// </summary>
    void KeepSelectionVisible(FileBrowserModel m, int rows)
    {
        if (m.Selected < scroll) scroll = m.Selected;
        if (m.Selected >= scroll + rows) scroll = m.Selected - rows + 1;
    }

    internal int Scroll => scroll;

    /// <summary>
    /// Completes the task once, with an empty array for null. The answer and Current are cleared
    /// before TrySetResult because continuations may run inside that call, and because Destroy
    /// leads back here through OnDestroy.
    /// </summary>
    void Finish(string? path)
    {
        if (answer is null) return;
        var a = answer;
        answer = null;
        if (ReferenceEquals(Current, this)) Current = null;
        a.TrySetResult(path is null ? [] : [path]);
        if (!IsDestroyed) Destroy(GameObject);
    }

    /// <summary>
    /// Covers an object destroyed by something other than Finish, so the caller still gets an empty
    /// answer.
    /// </summary>
    public override void OnDestroy() => Finish(null);

    /// <summary>Where the browser's parts sit on a screen of the given size.</summary>
    internal readonly record struct Layout(int X, int Y, int W, int H, int ListY, int RowH, int Rows)
    {
        /// <summary>
        /// Keeps 110 pixels above the list and 50 below it. A 1920 by 1080 screen gives a 900 by
        /// 600 panel at (510, 240), a list starting at 350 and (840 - 50 - 350) / 28 = 15 rows. At
        /// least one row is reported, however small the screen.
        /// </summary>
        public static Layout For(int sw, int sh)
        {
            int w = Math.Min(sw - 40, 900), h = Math.Min(sh - 40, 600);
            int x = (sw - w) / 2, y = (sh - h) / 2;
            int rowH = 28, listY = y + 110;
            int rows = Math.Max(1, (y + h - 50 - listY) / rowH);
            return new Layout(x, y, w, h, listY, rowH, rows);
        }

        /// <summary>
        /// Returns the visible row, not the entry index; the caller adds the scroll offset. With
        /// the list at 350, a Y of 400 gives 50 / 28, row 1. Points outside the list give -1.
        /// </summary>
        public int RowAt(Vector2 p)
        {
            if (p.X < X + 10 || p.X > X + W - 10 || p.Y < ListY) return -1;
            int r = (int)((p.Y - ListY) / RowH);
            return r < Rows ? r : -1;
        }
    }
}

/// <summary>Draws the open in-game browser on top of everything else in the frame.</summary>
internal sealed class FileBrowserOverlay : EngineSystem
{
    public override int Order => 10000;

    public override void Render()
    {
        if (Engine.Headless || InGameFileBrowser.Current is not { Model: { } m } b || !Raylib.IsWindowReady()) return;
        var l = InGameFileBrowser.Layout.For(Screen.Width, Screen.Height);
        Raylib.DrawRectangle(0, 0, Screen.Width, Screen.Height, new RlColor(0, 0, 0, 140));
        Raylib.DrawRectangle(l.X, l.Y, l.W, l.H, new RlColor(245, 247, 250, 255));
        Raylib.DrawRectangle(l.X, l.Y, l.W, 44, new RlColor(40, 110, 200, 255));
        Raylib.DrawText(m.Title, l.X + 14, l.Y + 11, 22, RlColor.White);
        // Allows roughly nine pixels a character, so a 900-pixel panel shows up to 100 characters
        // of the path.
        Raylib.DrawText(Clip(m.Folder, l.W / 9), l.X + 14, l.Y + 54, 18, new RlColor(50, 50, 60, 255));
        Raylib.DrawText("Filter: " + m.Filter + "_", l.X + 14, l.Y + 80, 18, new RlColor(90, 90, 100, 255));
        for (int r = 0; r < l.Rows; r++)
        {
            int i = b.Scroll + r;
            if (i >= m.Entries.Count) break;
            var e = m.Entries[i];
            int y = l.ListY + r * l.RowH;
            if (i == m.Selected) Raylib.DrawRectangle(l.X + 8, y, l.W - 16, l.RowH - 2, new RlColor(200, 222, 250, 255));
            var c = e.IsFolder ? new RlColor(30, 80, 160, 255) : new RlColor(30, 30, 35, 255);
            Raylib.DrawText((e.IsFolder ? "[" + e.Name + "]" : e.Name), l.X + 16, y + 5, 18, c);
        }
        // A listing error takes the place of the key help.
        string help = m.Error ?? "Enter: open   Backspace: up   Esc: cancel   type to filter";
        Raylib.DrawText(help, l.X + 14, l.Y + l.H - 34, 16, new RlColor(110, 110, 120, 255));
    }

    /// <summary>
    /// Keeps the end of the text, where a path names the current folder: 120 characters with a
    /// limit of 100 become an ellipsis and the last 99.
    /// </summary>
    static string Clip(string s, int n) => s.Length <= n ? s : "…" + s[^Math.Max(1, n - 1)..];
}
