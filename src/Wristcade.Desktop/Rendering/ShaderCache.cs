/*
 * Compiles shaders through raylib, keeps each with its material and uniform locations, and uploads
 * the values they draw with. Get turns a material's shader name into an Entry, compiling library
 * sources on first use and falling back to the Standard entry when that fails. Before drawing with
 * an entry, SetScene supplies the pass values and SetMaterial the material's own. Compiled library
 * entries last until the library's version changes, when the next Get frees them, so callers
 * should ask for an entry again rather than hold one. Constructing, using and disposing the cache
 * all need raylib's window and graphics context.
 */
using System.Numerics;
using Raylib_cs;
using Wristcade.Content.Procedural;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;
using static Raylib_cs.Raylib;
using EMaterial = Wristcade.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlShader = Raylib_cs.Shader;

namespace Wristcade.Desktop.Rendering;

/// <summary>
/// Compiled shaders by material shader name: the built-in "Standard" (lit) and "Unlit", and those
/// registered in the engine's <see cref="ShaderLibrary"/>. A name that is unknown or does not compile
/// draws with "Standard", with one log line per name.
/// </summary>
sealed unsafe class ShaderCache : IDisposable
{
    public sealed class Entry
    {
        public required string Name;
        public RlShader Shader;
        public RlMaterial Material;
        public readonly Dictionary<string, int> Locations = new(StringComparer.Ordinal);
        /// <summary>
        /// A location is -1 when the linked shader has no such active uniform; the setters test for
        /// that and skip the upload.
        /// </summary>
        public int LightDir, LightColor, Ambient, Emission, ViewPos, Time, Fog;
        /// <summary>The camera pass whose scene uniforms were set last.</summary>
        public int PassStamp = -1;
        /// <summary>
        /// True from Compile until Free, so a second Free of the same entry does nothing.
        /// </summary>
        public bool Owned;

        public int Location(string name)
        {
            // A missing uniform's -1 is stored too, so raylib is asked only once per name and
            // entry.
            if (!Locations.TryGetValue(name, out int loc)) Locations[name] = loc = GetShaderLocation(Shader, name);
            return loc;
        }
    }

    readonly GameEngine _engine;
    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    readonly Entry _standard;
    int _libraryVersion = -1;

    public ShaderCache(GameEngine engine)
    {
        _engine = engine;
        // Standard must compile because every other failure falls back to it; a failed Unlit is
        // merely left out of the table.
        _standard = Compile("Standard", ShaderCode.StandardVertex, ShaderCode.StandardFragment)
                    ?? throw new InvalidOperationException("the standard shader did not compile");
        _entries["Standard"] = _standard;
        if (Compile("Unlit", ShaderCode.StandardVertex, ShaderCode.UnlitFragment) is { } unlit) _entries["Unlit"] = unlit;
    }

    public Entry Standard => _standard;

    /// <summary>Whether the shader of that name reads the clock (its picture moves by itself).</summary>
    public bool ReadsTime(string? name) => Get(name).Time >= 0;

    public Entry Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return _standard;
        var lib = ShaderLibrary.Of(_engine);
        if (lib.Version != _libraryVersion)
        {
            // A registration may have replaced a shader: drop compiled library shaders.
            _libraryVersion = lib.Version;
            // The keys are copied first because the loop removes entries from the dictionary.
            foreach (var key in _entries.Keys.ToArray())
            {
                if (key is "Standard" or "Unlit") continue;
                // Names that fell back share the Standard entry, so only their key is dropped;
                // freeing it would break every later fallback.
                if (_entries[key] != _standard) Free(_entries[key]);
                _entries.Remove(key);
            }
            // Names that failed are tried again after a library change, so they may be logged
            // again as well.
            _reported.Clear();
        }
        if (_entries.TryGetValue(name, out var e)) return e;
        Entry? made = null;
        if (lib.TryGet(name, out var src))
        {
            made = Compile(name, src.Vertex ?? ShaderCode.StandardVertex, src.Fragment);
            if (made == null && _reported.Add(name)) _engine.Log.Error($"shader {name} did not compile; drawing with Standard");
        }
        else if (_reported.Add(name)) _engine.Log.Info($"no shader named {name}; drawing with Standard");
        // The fallback is stored under the requested name, which keeps a bad shader from being
        // compiled again on each call until the library's version changes.
        _entries[name] = made ?? _standard;
        return made ?? _standard;
    }

    Entry? Compile(string name, string vs, string fs)
    {
        var shader = LoadShaderFromMemory(vs, fs);
        // When compiling or linking fails, raylib can hand back its default shader, so that id
        // counts as failure. It is shared by raylib's own drawing and must not be unloaded here.
        if (!IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            if (shader.Id != Rlgl.GetShaderIdDefault()) UnloadShader(shader);
            return null;
        }
        var mat = LoadMaterialDefault();
        mat.Shader = shader;
        var e = new Entry { Name = name, Shader = shader, Material = mat, Owned = true };
        e.LightDir = e.Location("wcLightDir");
        e.LightColor = e.Location("wcLightColor");
        e.Ambient = e.Location("wcAmbient");
        e.Emission = e.Location("wcEmission");
        e.ViewPos = e.Location("wcViewPos");
        e.Time = e.Location("wcTime");
        e.Fog = e.Location("wcFog");
        return e;
    }

    /// <summary>Sets the uniforms of one camera pass (light, view position, time), once per pass.</summary>
    public static void SetScene(Entry e, int pass, in SceneUniforms u)
    {
        // Uniform values stay in the shader program between draws, so one upload serves the whole
        // pass. Consecutive passes need different numbers, and -1 would match a fresh entry and
        // skip its first upload.
        if (e.PassStamp == pass) return;
        e.PassStamp = pass;
        Set(e.Shader, e.LightDir, u.LightDir);
        Set(e.Shader, e.LightColor, u.LightColor);
        Set(e.Shader, e.Ambient, u.Ambient);
        Set(e.Shader, e.ViewPos, u.ViewPos);
        if (e.Time >= 0) SetShaderValue(e.Shader, e.Time, u.Time, ShaderUniformDataType.Float);
        if (e.Fog >= 0) SetShaderValue(e.Shader, e.Fog, u.Fog, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets a material's own uniforms: emission and every named property.</summary>
    public static void SetMaterial(Entry e, EMaterial m)
    {
        if (e.Emission >= 0)
        {
            var em = m.Emission;
            // Alpha acts as emission strength: colour (1, 0.5, 0) with alpha 0.5 is sent as (0.5,
            // 0.25, 0, 1).
            SetShaderValue(e.Shader, e.Emission, new Vector4(em.R * em.A, em.G * em.A, em.B * em.A, 1), ShaderUniformDataType.Vec4);
        }
        foreach (var (key, value) in m.Floats)
        {
            int loc = e.Location(key);
            if (loc >= 0) SetShaderValue(e.Shader, loc, value, ShaderUniformDataType.Float);
        }
        foreach (var (key, value) in m.Vectors)
        {
            int loc = e.Location(key);
            if (loc >= 0) SetShaderValue(e.Shader, loc, value, ShaderUniformDataType.Vec4);
        }
    }

    static void Set(RlShader s, int loc, Vector3 v)
    {
        if (loc >= 0) SetShaderValue(s, loc, v, ShaderUniformDataType.Vec3);
    }

    /// <summary>
    /// Frees only the maps array, not the textures it refers to; raylib's UnloadMaterial would also
    /// unload the shader a second time.
    /// </summary>
    static void Free(Entry e)
    {
        if (!e.Owned) return;
        UnloadShader(e.Shader);
        // The material's maps were allocated by raylib; its shader was just unloaded.
        MemFree(e.Material.Maps);
        e.Owned = false;
    }

    public void Dispose()
    {
        // Several names may point to the one Standard entry, hence Distinct.
        foreach (var e in _entries.Values.Distinct()) Free(e);
        _entries.Clear();
    }
}

readonly record struct SceneUniforms(Vector3 LightDir, Vector3 LightColor, Vector3 Ambient, Vector3 ViewPos, float Time, Vector4 Fog);
