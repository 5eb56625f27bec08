using System.Numerics;
using Wristcade.Game.Range;
using Xunit;

namespace Wristcade.Game.Tests.Range;

public class GolfViewsTests
{
    [Theory]
    // offset from the tee (x, y, z); depth 50, distance 2000
    [InlineData(0, 0, 0, false)]
    [InlineData(0, -49.9f, 0, false)]
    [InlineData(0, -50.1f, 0, true)]
    [InlineData(0, 500, 0, false)]          // high up is still in play
    [InlineData(0, 0, 1999, false)]
    [InlineData(1500, 0, 1500, true)]       // past the distance over the ground, not along one axis
    [InlineData(0, 3000, 10, false)]        // height does not count toward the distance
    [InlineData(float.NaN, 0, 0, true)]
    [InlineData(0, float.PositiveInfinity, 0, true)]
    [InlineData(0, 0, float.NegativeInfinity, true)]
    public void IsLost_BelowTheDepth_PastTheDistanceOverTheGround_OrNotANumber(float x, float y, float z, bool lost) =>
        Assert.Equal(lost, GolfViews.IsLost(new Vector3(x, y, z), 50, 2000));
}
