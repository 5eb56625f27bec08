/*
 * Checks the circle painter by measuring the pixels it leaves: the area covered, the place of the
 * soft rim and the colour kept in it.
 */
using System.Numerics;
using Wristcade.Content.Art;
using Wristcade.Engine.Core;
using Wristcade.Engine.Rendering;

namespace Wristcade.Game.Tests.Content;

public sealed class PainterTests
{
    [Theory]
    [InlineData(1f, 20f)]
    [InlineData(0.5f, 40f)]
    public void Circle_CoversItsAreaWithSoftEdges(float scale, float radius)
    {
        var pic = new Picture(64, 64);
        // Both cases come to 20 pixels (1 × 20 and 0.5 × 40), and dividing the centre by the scale
        // keeps it at pixel (32, 32).
        new Painter(pic, scale).Circle(new Vector2(32, 32) / scale, radius, Color.White);
        // Summed alpha counts a half-covered pixel as half, giving about 1257 for radius 20.
        float r = radius * scale, area = pic.Pixels.Sum(p => p.A);
        Assert.InRange(area, MathF.PI * r * r * 0.98f, MathF.PI * r * r * 1.02f);
        // The rim is anti-aliased: partly covered pixels, and only near the edge.
        var partial = Enumerable.Range(0, 64 * 64).Where(i => pic.Pixels[i].A is > 0.02f and < 0.98f).ToList();
        Assert.True(partial.Count > 2 * MathF.PI * r * 0.5f);
        Assert.All(partial, i => Assert.InRange(Vector2.Distance(new Vector2(i % 64 + 0.5f, i / 64 + 0.5f), new Vector2(32, 32)), r - 1.5f, r + 1.5f));
    }

    [Fact]
    public void Over_KeepsTheColourOfASoftEdgeOnAClearPicture()
    {
        var pic = new Picture(16, 16);
        new Painter(pic).Circle(new Vector2(8, 8), 5, new Color(1, 0, 0, 1));
        // Only alpha may fall at the rim; mixing in the clear background's colour would darken the
        // red.
        Assert.All(pic.Pixels.Where(p => p.A > 0), p => Assert.Equal(new Color(1, 0, 0, p.A), p));
    }
}
