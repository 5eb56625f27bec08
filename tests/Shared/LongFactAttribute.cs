namespace Wristcade.Tests;

/// <summary>
/// A test that takes many seconds (an attack at full size): skipped in the default run, run with
/// <c>WRISTCADE_LONG_TESTS=1 ./test.sh --filter Category=Long</c>. Mark it also with
/// <c>[Trait("Category", "Long")]</c>.
/// </summary>
public sealed class LongFactAttribute : FactAttribute
{
    public LongFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("WRISTCADE_LONG_TESTS") != "1") Skip = "a long test: run with WRISTCADE_LONG_TESTS=1";
    }
}
