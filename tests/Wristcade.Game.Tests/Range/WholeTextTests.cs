/*
 * Compares WholeText.F0 with .NET's invariant "f0" format, over chosen edge values and 20,000
 * random floats from 0 to 10,500 that the fixed seed makes repeatable.
 */
using System.Globalization;
using Wristcade.Game.Range;

namespace Wristcade.Game.Tests.Range;

public class WholeTextTests
{
    [Fact]
    public void F0_WritesWhatTheFormatterWrites_HalvesAndEndsIncluded()
    {
        var values = new List<float> { 0, 0.5f, 1.5f, 2.5f, 0.49999997f, 9998.5f, 9999.4f, 9999.5f, 12345.5f, -0.4f, -0.5f, -3.5f, 1e9f, float.NaN };
        var r = new Random(3);
        for (int i = 0; i < 20000; i++) values.Add((float)(r.NextDouble() * 10500));
        foreach (var v in values)
            Assert.Equal(v.ToString("f0", CultureInfo.InvariantCulture), WholeText.F0(v));
    }
}
