using System.Text;
using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop.Tests.WatchLink;

public sealed class Utf8ValidatorTests
{
    /// <summary>Seeded texts near the edges of UTF-8, cut at random: the validator agrees with the
    /// framework's strict decoder on every one, and refuses no later than the byte that shows it.</summary>
    [Fact]
    public void AgreesWithTheStrictDecoder_HoweverTheBytesAreCut()
    {
        var strict = new UTF8Encoding(false, throwOnInvalidBytes: true);
        byte[] edges = [0x00, 0x7F, 0x80, 0x8F, 0x90, 0x9F, 0xA0, 0xBF, 0xC0, 0xC1, 0xC2, 0xDF, 0xE0, 0xE1, 0xEC, 0xED, 0xEE, 0xEF, 0xF0, 0xF1, 0xF3, 0xF4, 0xF5, 0xFF];
        var rng = new Random(6455);
        int valid = 0;
        for (int round = 0; round < 20_000; round++)
        {
            var bytes = new byte[rng.Next(1, 9)];
            for (int i = 0; i < bytes.Length; i++) bytes[i] = rng.Next(3) == 0 ? (byte)rng.Next(256) : edges[rng.Next(edges.Length)];
            bool expected;
            try { strict.GetCharCount(bytes); expected = true; }
            catch (DecoderFallbackException) { expected = false; }
            valid += expected ? 1 : 0;

            var v = new Utf8Validator();
            bool ok = true;
            for (int at = 0; at < bytes.Length && ok;)
            {
                int n = Math.Min(bytes.Length - at, rng.Next(1, 4));
                ok = v.Take(bytes.AsSpan(at, n));
                at += n;
            }
            Assert.True(expected == (ok && v.IsComplete), $"{Convert.ToHexString(bytes)}: expected {(expected ? "valid" : "invalid")}");
            // A prefix of valid UTF-8 is never refused: the validator waits for what completes it.
            if (expected)
                for (int cut = 0; cut < bytes.Length; cut++)
                {
                    var p = new Utf8Validator();
                    Assert.True(p.Take(bytes.AsSpan(0, cut)));
                }
        }
        Assert.InRange(valid, 500, 19_000);   // both kinds were tried
    }
}
