using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Wristcade.Desktop.Input;

/// <summary>
/// Every press and release of the mouse buttons, in order, as the window system reports them.
/// raylib only keeps each button's state at the end of its event poll, so a click whose press and
/// release arrive in the same poll (a touchpad tap, a quick click while a frame is drawn) leaves no
/// trace there. raylib carries GLFW inside and does not export it; on Linux its library keeps its
/// symbol table, so the button callback that raylib installed is found there and chained: each event
/// is noted here, then handed on to raylib unchanged. Where that is not possible (another system, a
/// stripped library) <see cref="TryInstall"/> returns false and the caller reads raylib's states.
/// Main thread only: GLFW calls back from inside raylib's event poll.
/// </summary>
internal static unsafe class GlfwButtonEvents
{
    /// <summary>Button and press (true) or release (false), in the order they came.</summary>
    static readonly List<(int button, bool down)> s_events = new();
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> s_raylibCallback;
    static bool s_installed;

    const int GlfwPress = 1, GlfwRelease = 0;

    /// <summary>What the symbol table gave: where the library is loaded against the file, and the two GLFW functions.</summary>
    internal readonly record struct Lookup(string? Why, long Bias = 0, ulong CurrentContext = 0, ulong SetCallback = 0);

    static Task<Lookup>? s_lookup;

    /// <summary>
    /// Starts reading raylib's symbol table on a worker (the file is read whole, 10-15 ms), so that the
    /// install after the window opens only waits for what is left of it. Call once raylib is loaded.
    /// </summary>
    public static void LookUpAhead() => s_lookup ??= Task.Run(LookUp);

    /// <summary>The GLFW functions of the raylib library this process loaded, from the library's file.</summary>
    internal static Lookup LookUp()
    {
        if (!OperatingSystem.IsLinux()) return new("raylib's GLFW is reachable on Linux only");
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return new("raylib's library was not found");
        if (!NativeLibrary.TryGetExport(lib, "InitWindow", out var initWindow)) return new("raylib exports no InitWindow");
        string? path = LoadedFileOf(initWindow);
        if (path == null) return new("the file of raylib's library is not known");

        string[] names = ["InitWindow", "GetMousePosition", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"];
        var symbols = ElfSymbols.Find(path, names);
        if (names.Any(n => !symbols.ContainsKey(n))) return new("raylib's library keeps no GLFW symbols");

        long bias = (long)initWindow - (long)symbols["InitWindow"];
        // A second exported function must sit where the table says, or the table is not this library's.
        if (!NativeLibrary.TryGetExport(lib, "GetMousePosition", out var check) || (long)check != bias + (long)symbols["GetMousePosition"])
            return new("raylib's symbol table does not match the loaded library");
        return new(null, bias, symbols["glfwGetCurrentContext"], symbols["glfwSetMouseButtonCallback"]);
    }

    /// <summary>
    /// Chains the button callback of raylib's window; true when every event from now on is noted. Call
    /// once, after the window is open.
    /// </summary>
    /// <param name="why">Why it was not possible, for one log line.</param>
    public static bool TryInstall(out string why)
    {
        why = "";
        if (s_installed) return true;
        var found = s_lookup != null ? s_lookup.GetAwaiter().GetResult() : LookUp();
        s_lookup = null;
        if (found.Why != null) { why = found.Why; return false; }

        var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(found.Bias + (long)found.CurrentContext);
        var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(found.Bias + (long)found.SetCallback);
        IntPtr window = currentContext();
        if (window == 0) { why = "no window is open"; return false; }
        IntPtr previous = setCallback(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
        s_raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
        s_installed = true;
        return true;
    }

    /// <summary>The changes of <paramref name="button"/> since the last <see cref="Clear"/>, in order, into <paramref name="into"/>.</summary>
    public static void CopyTo(int button, ButtonEdges into)
    {
        foreach (var (b, down) in s_events)
            if (b == button) into.Add(down);
    }

    public static void Clear() => s_events.Clear();

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (action is GlfwPress or GlfwRelease) s_events.Add((button, action == GlfwPress));
        if (s_raylibCallback != null) s_raylibCallback(window, button, action, mods);
    }

    /// <summary>The path of the mapped file that holds <paramref name="address"/>, from the process's memory map.</summary>
    static string? LoadedFileOf(IntPtr address)
    {
        ulong a = (ulong)address;
        try
        {
            foreach (var line in File.ReadLines("/proc/self/maps"))
            {
                // "start-end perms offset dev inode path"
                var parts = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length < 6) continue;
                var range = parts[0].Split('-');
                if (range.Length != 2) continue;
                if (!ulong.TryParse(range[0], System.Globalization.NumberStyles.HexNumber, null, out ulong start)) continue;
                if (!ulong.TryParse(range[1], System.Globalization.NumberStyles.HexNumber, null, out ulong end)) continue;
                if (a >= start && a < end) return parts[5].Trim();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }
}
