/*
 * Plays tracker modules by handing the whole file to a native library and pulling rendered stereo
 * floats back from it. Open loads the library through OpenMpt.Load, copies the stream into memory,
 * creates a native module and wraps its handle. Read, Seek and Dispose then work on that handle
 * alone, since the stream is closed by the time Open returns. The nested OpenMpt holds
 * process-wide function pointers that Load fills in, so Load must have returned null before the
 * wrappers that call native code are used.
 */
using System.Runtime.InteropServices;

namespace Zul.Platform;

/// <summary>
/// Tracker modules (xm, it, mod, s3m) through libopenmpt, loaded at run time when the system has it
/// (Debian/Ubuntu: apt-get install libopenmpt0). Without it such a file gives a clear error.
/// </summary>
internal sealed unsafe class ModuleDecoder : IAudioDecoder
{
    /// <summary>Modules are read whole into memory; larger ones are refused.</summary>
    const long MaxModuleBytes = 64L << 20;

    /// <summary>
    /// Native handle owned by this object. Zero marks it as disposed: Read then throws, Seek does
    /// nothing, and a second Dispose returns without freeing the handle twice.
    /// </summary>
    IntPtr module;
    readonly string name;

    ModuleDecoder(IntPtr module, string name, AudioFileFormat format)
    {
        this.module = module;
        this.name = name;
        Format = format;
        // The library renders at the rate Read passes in, so this one value serves as the reported
        // rate, the rendering rate and the factor between frames and seconds.
        SampleRate = AudioSettings.OutputSampleRate;
        double seconds = OpenMpt.GetDuration(module);
        // A length that is zero, negative, infinite or NaN becomes -1 for unknown. Otherwise
        // seconds turn into frames, rounded down: 2.5 s at 48000 Hz would give 120000.
        TotalFrames = double.IsFinite(seconds) && seconds > 0 ? (long)(seconds * SampleRate) : -1;
        Tags = new AudioTags
        {
            Title = OpenMpt.Metadata(module, "title"),
            Artist = OpenMpt.Metadata(module, "artist"),
            Year = OpenMpt.Metadata(module, "date"),
        };
    }

    /// <summary>True when libopenmpt could be loaded on this machine.</summary>
    public static bool Available => OpenMpt.Load() is null;

    /// <summary>For tests: look for the library under other names (null: the usual ones) from the next use on.</summary>
    internal static void UseLibraryNames(string[]? names)
    {
        // The names are set before the cached result is dropped; the other way round, a Load in
        // between could search the old names and cache that outcome.
        OpenMpt.NamesOverride = names;
        OpenMpt.Forget();
    }

    /// <summary>
    /// Takes over the stream: the finally block disposes it on success and failure alike, as the
    /// module is built from the byte array and not from the stream.
    /// </summary>
    public static ModuleDecoder Open(Stream s, string name, AudioFileFormat format)
    {
        try
        {
            if (OpenMpt.Load() is { } why)
                throw new AudioFileException($"'{name}' is a {AudioFiles.FormatName(format)}; playing modules needs libopenmpt, which is not installed ({why}). On Debian or Ubuntu: sudo apt-get install libopenmpt0");
            // Checked before the array is allocated. A file of exactly 67108864 bytes still
            // passes.
            if (s.Length > MaxModuleBytes) throw new AudioFileException($"'{name}' is too large for a module ({s.Length / (1024 * 1024)} MB)");
            var bytes = new byte[s.Length];
            s.Position = 0;
            s.ReadExactly(bytes);
            var mod = OpenMpt.Create(bytes, out string error);
            if (mod == IntPtr.Zero) throw new AudioFileException($"'{name}' is not a valid {AudioFiles.FormatName(format)}: {error}");
            return new ModuleDecoder(mod, name, format);
        }
        finally
        {
            s.Dispose();
        }
    }

    public AudioFileFormat Format { get; }
    public int Channels => 2;
    public int SampleRate { get; }
    public long TotalFrames { get; }
    public AudioTags Tags { get; }

    public int Read(Span<float> buffer)
    {
        if (module == IntPtr.Zero) throw new ObjectDisposedException(name);
        // Counts are in frames of two floats: a buffer of 1024 floats asks for 512 frames, an odd
        // last float stays untouched, and fewer than two floats return 0 without a native call.
        int frames = buffer.Length / 2;
        if (frames == 0) return 0;
        fixed (float* p = buffer) return (int)OpenMpt.Read(module, SampleRate, (nuint)frames, p);
    }

    public void Seek(long frame)
    {
        if (module == IntPtr.Zero) return;
        // Negative frames go to the start. The division is done in double to keep fractions of a
        // second: frame 24000 at 48000 Hz gives 0.5.
        OpenMpt.SetPosition(module, Math.Max(0, frame) / (double)SampleRate);
    }

    public void Dispose()
    {
        if (module == IntPtr.Zero) return;
        OpenMpt.Destroy(module);
        module = IntPtr.Zero;
    }

    /// <summary>The few libopenmpt entry points the game uses, bound by name at first use.</summary>
    static class OpenMpt
    {
        /// <summary>
        /// Held during the whole search and binding, so a second thread asking at the same time
        /// waits for the result instead of seeing half-filled pointers.
        /// </summary>
        static readonly object Gate = new();
        /// <summary>
        /// Set once a load was attempted, whether it worked or not. Together with failure it caches
        /// the outcome: tried with a null failure means ready, and a failed search is not repeated
        /// until Forget.
        /// </summary>
        static bool tried;
        static string? failure;
        /// <summary>
        /// These signatures must match the C functions in argument order, width and calling
        /// convention, because nothing checks them when the pointers are cast or called.
        /// </summary>
        static delegate* unmanaged[Cdecl]<void*, nuint, IntPtr, void*, IntPtr, void*, int*, byte**, void*, IntPtr> create;
        static delegate* unmanaged[Cdecl]<IntPtr, void> destroy;
        static delegate* unmanaged[Cdecl]<IntPtr, int, nuint, float*, nuint> readStereo;
        static delegate* unmanaged[Cdecl]<IntPtr, double> duration;
        static delegate* unmanaged[Cdecl]<IntPtr, double, double> setPosition;
        static delegate* unmanaged[Cdecl]<IntPtr, byte*, byte*> getMetadata;
        static delegate* unmanaged[Cdecl]<byte*, void> freeString;
        /// <summary>
        /// Addresses of the library's own callbacks, handed back to it by Create, so no managed
        /// delegate has to be kept alive for native code.
        /// </summary>
        static IntPtr silentLog, ignoreError;

        /// <summary>Tests point this at names that do not exist to see the game without the library.</summary>
        internal static string[]? NamesOverride;

        internal static void Forget()
        {
            lock (Gate) { tried = false; failure = null; }
        }

        static readonly string[] Names = OperatingSystem.IsWindows() ? ["libopenmpt.dll", "openmpt.dll"]
            : OperatingSystem.IsMacOS() ? ["libopenmpt.0.dylib", "libopenmpt.dylib"]
            : ["libopenmpt.so.0", "libopenmpt.so"];

        /// <summary>Null when the library is ready, else why not.</summary>
        public static string? Load()
        {
            lock (Gate)
            {
                if (tried) return failure;
                tried = true;
                IntPtr lib = IntPtr.Zero;
                var names = NamesOverride ?? Names;
                // The first name that loads wins. A failed attempt leaves lib at zero, which is
                // how the check below knows that no name worked.
                foreach (var n in names)
                    if (NativeLibrary.TryLoad(n, out lib)) break;
                if (lib == IntPtr.Zero) return failure = $"none of {string.Join(", ", names)} was found";
                try
                {
                    // GetExport throws when a symbol is missing, so a single absent function makes
                    // Load report failure instead of leaving a null pointer to be called later.
                    create = (delegate* unmanaged[Cdecl]<void*, nuint, IntPtr, void*, IntPtr, void*, int*, byte**, void*, IntPtr>)NativeLibrary.GetExport(lib, "openmpt_module_create_from_memory2");
                    destroy = (delegate* unmanaged[Cdecl]<IntPtr, void>)NativeLibrary.GetExport(lib, "openmpt_module_destroy");
                    readStereo = (delegate* unmanaged[Cdecl]<IntPtr, int, nuint, float*, nuint>)NativeLibrary.GetExport(lib, "openmpt_module_read_interleaved_float_stereo");
                    duration = (delegate* unmanaged[Cdecl]<IntPtr, double>)NativeLibrary.GetExport(lib, "openmpt_module_get_duration_seconds");
                    setPosition = (delegate* unmanaged[Cdecl]<IntPtr, double, double>)NativeLibrary.GetExport(lib, "openmpt_module_set_position_seconds");
                    getMetadata = (delegate* unmanaged[Cdecl]<IntPtr, byte*, byte*>)NativeLibrary.GetExport(lib, "openmpt_module_get_metadata");
                    freeString = (delegate* unmanaged[Cdecl]<byte*, void>)NativeLibrary.GetExport(lib, "openmpt_free_string");
                    silentLog = NativeLibrary.GetExport(lib, "openmpt_log_func_silent");
                    ignoreError = NativeLibrary.GetExport(lib, "openmpt_error_func_ignore");
                }
                catch (EntryPointNotFoundException e)
                {
                    return failure = $"the installed libopenmpt is too old ({e.Message})";
                }
                return null;
            }
        }

        public static IntPtr Create(byte[] data, out string error)
        {
            int code = 0;
            byte* message = null;
            IntPtr mod;
            fixed (byte* p = data) mod = create(p, (nuint)data.Length, silentLog, null, ignoreError, null, &code, &message, null);
            // The text is copied into a managed string before freeString gives the native memory
            // back to the library that allocated it.
            error = message != null ? Marshal.PtrToStringUTF8((IntPtr)message) ?? "" : "";
            if (message != null) freeString(message);
            // Without a message the code is reported, and without a code a general text. This also
            // fills error after a success, so the returned handle alone tells whether creation
            // worked.
            if (error.Length == 0) error = code != 0 ? $"libopenmpt error {code}" : "not a module libopenmpt can read";
            return mod;
        }

        public static void Destroy(IntPtr mod) => destroy(mod);

        public static nuint Read(IntPtr mod, int rate, nuint frames, float* buffer) => readStereo(mod, rate, frames, buffer);

        public static double GetDuration(IntPtr mod) => duration(mod);

        public static void SetPosition(IntPtr mod, double seconds) => setPosition(mod, seconds);

        public static string Metadata(IntPtr mod, string key)
        {
            // The native side expects a zero-terminated string, so "title" is passed as six bytes.
            var k = System.Text.Encoding.ASCII.GetBytes(key + "\0");
            byte* v;
            fixed (byte* pk = k) v = getMetadata(mod, pk);
            if (v == null) return "";
            string s = Marshal.PtrToStringUTF8((IntPtr)v) ?? "";
            freeString(v);
            return AudioTags.Clean(s);
        }
    }
}
