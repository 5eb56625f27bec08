/*
 * Checks that CommandLine.Parse takes the watch token from an option, a file or the environment,
 * with the command line winning over the environment, and that unusable tokens end in a
 * UsageException. The theories write a temporary file, put its path in the arguments where a row
 * asks for it, and delete it afterwards. The environment is a lookup function passed in, so the
 * tests choose what it holds.
 */
namespace Wristcade.Desktop.Tests.Options;

/// <summary>Where the watch token comes from: a file or the environment keep it out of the process list.</summary>
public sealed class WatchTokenOptionTests
{
    /// <summary>
    /// It has 22 characters, above the minimum of 16, so the length check does not interfere with
    /// the other cases.
    /// </summary>
    const string Good = "0123456789abcdef-token";

    public static TheoryData<string, string[], string?, string?, string?> Sources => new()
    {
        // name, arguments (FILE stands for a file holding fileText), environment, fileText, token (null: a usage error)
        { "none", [], null, null, null },
        { "on the command line", ["--watch-token", Good], null, null, Good },
        { "from a file, its first line trimmed", ["--watch-token-file", "FILE"], null, "  " + Good + " \r\nsecond line", Good },
        { "from the environment", [], Good, null, Good },
        { "the command line before the environment", ["--watch-token", Good], "another-token-of-enough-chars", null, Good },
        { "an empty environment variable is none", [], "", null, null },
    };

    [Theory, MemberData(nameof(Sources))]
    public void TheToken_ComesFromTheOptionAFileOrTheEnvironment(string name, string[] args, string? env, string? fileText, string? token)
    {
        var file = Path.GetTempFileName();
        try
        {
            if (fileText != null) File.WriteAllText(file, fileText);
            // The path is only known now, so FILE is swapped for it here; the lookup answers for
            // the token variable alone.
            var o = CommandLine.Parse(args.Select(a => a == "FILE" ? file : a).ToList(), v => v == CommandLine.TokenVariable ? env : null);
            Assert.Equal(token, o.Watch.Token);
            Assert.NotNull(name);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("--watch-token", "short", "at least 16 characters")]
    [InlineData("--watch-token-file", "EMPTY", "holds no token")]
    [InlineData("--watch-token-file", "/no/such/token/file", "cannot read")]
    [InlineData("BOTH", "", "give the watch token once")]
    public void ABadToken_IsAUsageError_ThatDoesNotShowTheToken(string option, string value, string message)
    {
        var file = Path.GetTempFileName();
        try
        {
            // A lone line break leaves the first line blank, which must count as no token.
            File.WriteAllText(file, "\n");
            string[] args = option == "BOTH" ? ["--watch-token", Good, "--watch-token-file", file]
                : [option, value == "EMPTY" ? file : value];
            var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args, _ => null));
            Assert.Contains(message, e.Message);
            // In the first row this is the refused value itself, so the message has to state the
            // rule without quoting it.
            Assert.DoesNotContain("short", e.Message);
            Assert.DoesNotContain(Good, e.Message);
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void AShortTokenFromTheEnvironment_IsRefusedToo()
    {
        // The lookup returns 15 characters, one below the minimum, for whatever variable is asked.
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse([], _ => "fifteen-chars-x"));
        Assert.Contains("has 15", e.Message);
    }
}
