using System.Diagnostics;

namespace Wristcade.Desktop;

/// <summary>
/// Start-up on a machine without a display (a server, CI): say so, then either re-run under Xvfb with
/// a screenshot, or tell how to run.
/// </summary>
static class NoDisplay
{
    const string UnderXvfbVariable = "WRISTCADE_UNDER_XVFB";
    public const string DefaultScreenshot = "wristcade-screenshot.png";
    const int DefaultFrames = 300;

    static string s_why = "DISPLAY and WAYLAND_DISPLAY are not set";

    /// <summary>
    /// True when there is no display to open a window on (Linux and other X11/Wayland systems): none is
    /// named, or the one named does not answer. The window library would crash on the latter.
    /// </summary>
    public static bool Missing()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return false;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(display) && string.IsNullOrEmpty(wayland)) return true;
        if (string.IsNullOrEmpty(display) || XServerAnswers(display)) return false;
        s_why = $"DISPLAY is {display} but no X server answers there";
        return true;
    }

    /// <summary>
    /// Whether an X server listens at <paramref name="display"/> ("[host]:N[.S]"): its local socket,
    /// or TCP port 6000 + N on a named host (as an SSH-forwarded display is).
    /// </summary>
    internal static bool XServerAnswers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0) return false;
        string host = display[..colon];
        string rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (!int.TryParse(dot < 0 ? rest : rest[..dot], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n))
            return false;
        try
        {
            if (host is "" or "unix" || host.StartsWith('/'))
            {
                string path = host.StartsWith('/') ? display[..colon] : $"/tmp/.X11-unix/X{n}";
                // X servers on Linux listen on an abstract socket of the same name as well.
                foreach (var name in new[] { path, "\0" + path })
                    if (ConnectUnix(name)) return true;
                return false;
            }
            using var tcp = new System.Net.Sockets.TcpClient();
            return tcp.ConnectAsync(host, 6000 + n).Wait(TimeSpan.FromSeconds(2)) && tcp.Connected;
        }
        catch (Exception) { return false; }
    }

    static bool ConnectUnix(string path)
    {
        // The sockets library costs a start 15-20 ms to load; on Linux the system's own calls do the same.
        if (OperatingSystem.IsLinux()) return ConnectUnixLinux(path);
        try
        {
            using var s = new System.Net.Sockets.Socket(System.Net.Sockets.AddressFamily.Unix, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Unspecified);
            s.Connect(new System.Net.Sockets.UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (System.Net.Sockets.SocketException) { return false; }
    }

    const int AfUnix = 1, SockStream = 1, SockCloexec = 0x80000;

    static unsafe bool ConnectUnixLinux(string path)
    {
        // struct sockaddr_un: the family, then the path (an abstract name starts with a zero byte).
        var name = System.Text.Encoding.UTF8.GetBytes(path);
        if (name.Length > 107) return false;
        byte* address = stackalloc byte[110];
        new Span<byte>(address, 110).Clear();
        *(ushort*)address = AfUnix;
        name.CopyTo(new Span<byte>(address + 2, 108));
        int fd = socket(AfUnix, SockStream | SockCloexec, 0);
        if (fd < 0) return false;
        try { return connect(fd, address, (uint)(2 + name.Length)) == 0; }
        finally { close(fd); }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int socket(int domain, int type, int protocol);

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern unsafe int connect(int fd, byte* address, uint length);

    [System.Runtime.InteropServices.DllImport("libc")]
    static extern int close(int fd);

    /// <summary>Handles the run; returns the exit code.</summary>
    public static int Handle(string[] args, DesktopOptions options)
    {
        Console.WriteLine($"No display: {s_why}, so no window can open.");
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null || Environment.GetEnvironmentVariable(UnderXvfbVariable) == "1")
        {
            Console.WriteLine("Run it without a window:  dotnet run --project src/Wristcade.Desktop -- --headless --frames 300");
            Console.WriteLine("or under a virtual display:  xvfb-run -a -s \"-screen 0 1280x1024x24\" dotnet run --project src/Wristcade.Desktop -- --frames 300 --screenshot out.png");
            return 0;
        }

        var childArgs = new List<string>(args);
        string shot = options.Screenshot ?? DefaultScreenshot;
        if (options.Screenshot == null) { childArgs.Add("--screenshot"); childArgs.Add(shot); }
        if (options.Frames == null) { childArgs.Add("--frames"); childArgs.Add(DefaultFrames.ToString(System.Globalization.CultureInfo.InvariantCulture)); }
        string fullShot = Path.GetFullPath(shot);
        Console.WriteLine($"Running under Xvfb ({xvfb}) for {options.Frames ?? DefaultFrames} frames; the last frame goes to {fullShot}");

        var psi = new ProcessStartInfo(xvfb) { UseShellExecute = false };
        psi.ArgumentList.Add("-a");
        psi.ArgumentList.Add("-s");
        psi.ArgumentList.Add("-screen 0 1280x1024x24");
        foreach (var a in SelfCommand()) psi.ArgumentList.Add(a);
        foreach (var a in childArgs) psi.ArgumentList.Add(a);
        psi.Environment[UnderXvfbVariable] = "1";
        using var p = Process.Start(psi);
        if (p == null) { Console.WriteLine("xvfb-run could not be started."); return 1; }
        p.WaitForExit();
        if (p.ExitCode == 0 && File.Exists(fullShot)) Console.WriteLine($"Saved the screenshot to {fullShot}");
        else Console.WriteLine($"The run under Xvfb ended with exit code {p.ExitCode}.");
        return p.ExitCode;
    }

    /// <summary>How to start this program again: its own executable, or the dotnet host with its assembly.</summary>
    static IEnumerable<string> SelfCommand()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        yield return exe;
        var name = Path.GetFileNameWithoutExtension(exe);
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            // The assembly's file beside the host (a single-file build is its own executable and never comes here).
            yield return Path.Combine(AppContext.BaseDirectory, typeof(NoDisplay).Assembly.GetName().Name + ".dll");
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
}
