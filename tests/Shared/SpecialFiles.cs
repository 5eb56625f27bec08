namespace Wristcade.Tests;

/// <summary>Special files planted where the app reads or writes.</summary>
public static class SpecialFiles
{
    /// <summary>Makes a FIFO at <paramref name="path"/>; false where there are none.</summary>
    public static bool MakeFifo(string path)
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var p = System.Diagnostics.Process.Start("mkfifo", [path]);
        p.WaitForExit();
        return p.ExitCode == 0;
    }
}
