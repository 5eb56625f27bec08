using System.Text;
using Wristcade.Engine.Audio;

namespace Wristcade.Content.Sound;

/// <summary>Writes a clip as a 16-bit mono PCM WAV file, for listening to what the synth made.</summary>
public static class WavFile
{
    public static void Write(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        Write(f, clip.Samples, clip.SampleRate);
    }

    public static void Write(Stream output, short[] samples, int sampleRate)
    {
        using var w = new BinaryWriter(output, Encoding.ASCII, leaveOpen: true);
        int data = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + data); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(sampleRate); w.Write(sampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(data);
        foreach (var s in samples) w.Write(s);
    }
}
