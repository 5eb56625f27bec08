/*
 * Has a carry table made and kept, reads the kept file back and checks which speeds the table will
 * adopt. ReadyNow must run first, because it writes the file that the later checks start from.
 */
using Wristcade.Content;
using Wristcade.Game.Range;

namespace Wristcade.Game.Tests.Range;

public class CarryTableFileTests
{
    [Fact]
    public void AKeptTable_IsTakenOnlyWhileItFitsTheFlightModel()
    {
        // A step no other test uses: the process-wide table of this key is made here.
        const float Dt = 0.0173f;
        var dir = Directory.CreateTempSubdirectory("wristcade-carry-");
        try
        {
            var cache = new ContentCache(dir.FullName);
            Assert.False(CarryTables.ReadyNow(cache, 45, Dt), "nothing kept yet: made");
            string path = CarryTables.PathOf(cache, 45, Dt, "air");
            Assert.True(File.Exists(path));
            Assert.False(File.Exists(CarryTables.PathOf(cache, 45, Dt, "true to life")), "another model keeps its own file");

            var kept = File.ReadAllBytes(path);
            // After the first 12 bytes the file is a plain run of four-byte floats.
            var speeds = new float[(kept.Length - 12) / 4];
            Buffer.BlockCopy(kept, 12, speeds, 0, speeds.Length * 4);
            Assert.Equal(CarryTable.For(45, Dt).Speeds(), speeds);

            Assert.True(CarryTable.Adopt(45, Dt, speeds));
            // Flown at another angle (a changed model) the same speeds carry elsewhere.
            Assert.False(CarryTable.Adopt(30, Dt, speeds));
            var tampered = (float[])speeds.Clone();
            // One per cent on the last speed alone is enough for a refusal.
            tampered[^1] *= 1.01f;
            Assert.False(CarryTable.Adopt(45, Dt, tampered));
            Assert.False(CarryTable.Adopt(45, Dt, speeds[..^1]));
            var flat = (float[])speeds.Clone();
            // Two equal neighbours break the rule that speed rises with distance.
            flat[10] = flat[9];
            Assert.False(CarryTable.Adopt(45, Dt, flat));
        }
        finally { dir.Delete(recursive: true); }
    }
}
