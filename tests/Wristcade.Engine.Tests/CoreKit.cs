using Wristcade.Engine.Core;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.Services;

namespace Wristcade.Engine.Tests;

/// <summary>A fresh engine with a memory log and a fixed seed; nothing on disk unless a prefs path is given.</summary>
static class CoreKit
{
    public const float Dt = 1f / 60;

    public static (GameEngine engine, MemoryLogSink log) New(string? prefsPath = null, int seed = 7, string[]? reservedPrefs = null)
    {
        var log = new MemoryLogSink();
        var engine = new GameEngine(new EngineOptions { Seed = seed, PrefsPath = prefsPath, LogSinks = [log], ReservedPrefs = reservedPrefs ?? [] });
        return (engine, log);
    }

    public static void Steps(this GameEngine engine, int frames, float dt = Dt)
    {
        for (int i = 0; i < frames; i++) engine.Step(dt);
    }
}

/// <summary>A component that only hosts routines and tweens.</summary>
sealed class Host : Component;

/// <summary>A temp folder that goes away with the test.</summary>
sealed class TempDir : IDisposable
{
    public string Path { get; } = Directory.CreateTempSubdirectory("wristcade-test-").FullName;
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}
