/*
 * Checks the lookup of functions by name in an ELF library, on the shipped Raylib library and on
 * files that cannot be read as one. The tests that need the real library return at once on other
 * systems than Linux, so there they pass without checking anything. The tests of broken files
 * write a temporary file, expect an empty result instead of an exception, and delete the file even
 * when the check fails.
 */
using Wristcade.Desktop.Input;

namespace Wristcade.Desktop.Tests.Input;

public sealed class ElfSymbolsTests
{
    [Fact]
    public void TheRaylibLibraryShipped_KeepsTheGlfwSymbolsTheClickHookNeeds()
    {
        if (!OperatingSystem.IsLinux()) return;
        string lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        var found = ElfSymbols.Find(lib, ["InitWindow", "GetMousePosition", "glfwGetCurrentContext", "glfwSetMouseButtonCallback"]);
        // A name that was not found shows as a count below four.
        Assert.Equal(4, found.Count);
        Assert.All(found.Values, v => Assert.NotEqual(0ul, v));
    }

    // The lookup started ahead on a worker is the one the install takes, as it would have read it itself.
    [Fact]
    public async Task TheLookupAhead_FindsTheHooksFunctionsInTheLoadedLibrary()
    {
        if (!OperatingSystem.IsLinux()) return;
        var direct = GlfwButtonEvents.LookUp();
        Assert.Null(direct.Why);
        Assert.NotEqual(0ul, direct.CurrentContext);
        Assert.NotEqual(0ul, direct.SetCallback);
        Assert.Equal(direct, await Task.Run(GlfwButtonEvents.LookUp));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an ELF file at all, only some text")]
    public void AFileThatIsNoElf_GivesNoSymbols(string content)
    {
        string path = Path.Combine(Path.GetTempPath(), $"wc-elf-{Guid.NewGuid():N}");
        File.WriteAllText(path, content);
        try { Assert.Empty(ElfSymbols.Find(path, ["InitWindow"])); }
        finally { File.Delete(path); }
    }

    [Fact]
    public void AnElfHeaderPointingOutsideTheFile_GivesNoSymbols()
    {
        var b = new byte[64];
        // The ELF magic, then class 2 (64-bit) and encoding 1 (little-endian): unlike the plain
        // texts above, this starts as a real file does.
        b[0] = 0x7F; b[1] = (byte)'E'; b[2] = (byte)'L'; b[3] = (byte)'F'; b[4] = 2; b[5] = 1;
        BitConverter.GetBytes(1_000_000UL).CopyTo(b, 0x28);   // section headers far beyond the end
        // Three entries of 64 bytes from 1,000,000 on would end at 1,000,192, while the file holds
        // 64 bytes.
        BitConverter.GetBytes((ushort)64).CopyTo(b, 0x3A);
        BitConverter.GetBytes((ushort)3).CopyTo(b, 0x3C);
        string path = Path.Combine(Path.GetTempPath(), $"wc-elf-{Guid.NewGuid():N}");
        File.WriteAllBytes(path, b);
        try { Assert.Empty(ElfSymbols.Find(path, ["InitWindow"])); }
        finally { File.Delete(path); }
    }
}
