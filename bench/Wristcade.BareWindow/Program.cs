// The smallest Raylib-cs program that does what the game's window does: open a window, draw frames,
// optionally a number of lit meshes. It is the base that start-up time, memory and frame cost of
// the game are divided by; `dotnet run -c Release --project bench/Wristcade.Bench -- window` runs
// both side by side. Lines it prints use the game's --frame-stats words, so one reader parses both.
//
//   bare-window [--size WxH] [--frames N] [--meshes N] [--uncapped] [--frame-stats]

using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

int width = 540, height = 960, frames = 1, meshes = 0;
bool uncapped = false, report = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--size":
            var wh = args[++i].Split('x');
            width = int.Parse(wh[0], CultureInfo.InvariantCulture);
            height = int.Parse(wh[1], CultureInfo.InvariantCulture);
            break;
        case "--frames": frames = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--meshes": meshes = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--uncapped": uncapped = true; break;
        case "--frame-stats": report = true; break;
        default: Console.Error.WriteLine($"bare-window: unknown argument {args[i]}"); return 2;
    }
}

SetTraceLogLevel(TraceLogLevel.Error);
SetConfigFlags(ConfigFlags.ResizableWindow);
InitWindow(width, height, "Wristcade bare window");
SetTargetFPS(uncapped ? 0 : 60);
var finish = Gl.Finish();

Mesh sphere = default;
Material material = default;
if (meshes > 0)
{
    sphere = GenMeshSphere(0.5f, 20, 32);
    material = LoadMaterialDefault();
}
var camera = new Camera3D(new Vector3(0, 2.3f, -8.6f), new Vector3(0, 2.15f, 0), Vector3.UnitY, 44, CameraProjection.Perspective);
int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(meshes)));

var frameTimes = new List<double>();
var submitTimes = new List<double>();
var gpuTimes = new List<double>();
var clock = Stopwatch.StartNew();
double last = 0;
for (int frame = 0; frame < frames && !WindowShouldClose(); frame++)
{
    long d0 = Stopwatch.GetTimestamp();
    BeginDrawing();
    ClearBackground(new Color(20, 24, 48, 255));
    if (meshes > 0)
    {
        BeginMode3D(camera);
        for (int m = 0; m < meshes; m++)
        {
            float x = (m % columns - columns / 2f) * 0.6f, y = (m / columns) * 0.6f;
            DrawMesh(sphere, material, Matrix4x4.Transpose(Matrix4x4.CreateScale(0.5f) * Matrix4x4.CreateTranslation(x, y, 0)));
        }
        EndMode3D();
    }
    DrawText("Wristcade", 20, 20, 40, Color.RayWhite);
    Rlgl.DrawRenderBatchActive();
    double submit = Stopwatch.GetElapsedTime(d0).TotalSeconds;
    if (report && finish != null) finish();
    double gpu = Stopwatch.GetElapsedTime(d0).TotalSeconds;
    EndDrawing();

    double now = clock.Elapsed.TotalSeconds;
    if (frame == 0)
    {
        if (report)
        {
            // One line each: the harness times their arrival, and the bare window is ready at once.
            double cpu = Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
            Console.WriteLine(FormattableString.Invariant($"startup: first frame shown, cpu {cpu:0} ms"));
            Console.WriteLine(FormattableString.Invariant($"startup: ready for input, cpu {cpu:0} ms"));
        }
    }
    else
    {
        frameTimes.Add(now - last);
        submitTimes.Add(submit);
        gpuTimes.Add(gpu);
    }
    last = now;
}

if (report)
{
    Console.WriteLine($"frame stats over {frameTimes.Count} frames (the first left out)");
    Console.WriteLine(Line("frame time", frameTimes));
    Console.WriteLine(Line("draw submit (CPU)", submitTimes));
    if (finish != null) Console.WriteLine(Line("drawn (GPU finished)", gpuTimes));
    Console.WriteLine(FormattableString.Invariant(
        $"memory: rss {Rss() / 1048576.0:0.0} MB, managed heap {GC.GetTotalMemory(false) / 1048576.0:0.0} MB"));
}
if (meshes > 0)
{
    UnloadMaterial(material);
    UnloadMesh(sphere);
}
CloseWindow();
return 0;

static string Line(string what, List<double> times)
{
    if (times.Count == 0) return $"{what}: none";
    var s = times.ToArray();
    Array.Sort(s);
    double P(double p) => s[Math.Clamp((int)Math.Ceiling(p / 100 * s.Length) - 1, 0, s.Length - 1)] * 1000;
    return FormattableString.Invariant($"{what}: p50 {P(50):0.00} ms, p95 {P(95):0.00} ms, p99 {P(99):0.00} ms, max {s[^1] * 1000:0.00} ms");
}

static long Rss()
{
    try
    {
        foreach (var line in File.ReadLines("/proc/self/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) * 1024;
    }
    catch (IOException) { }
    return Environment.WorkingSet;
}

static unsafe class Gl
{
    /// <summary>glFinish of the system's GL library, to time the GPU's work; null where it cannot be found.</summary>
    public static Action? Finish()
    {
        foreach (var name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (!NativeLibrary.TryGetExport(lib, "glFinish", out var fn)) continue;
            var f = (delegate* unmanaged<void>)fn;
            return () => f();
        }
        return null;
    }
}
