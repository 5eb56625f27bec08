/*
 * Runs PhoneToken.LoadOrCreate against real files in a temporary directory and checks the returned
 * token, what is left on disk and what was logged. xUnit builds a new instance for every test
 * case, so each starts with an empty directory and an empty sink, and Dispose removes the
 * directory afterwards. The tests cover an ordinary life of the token, a token file that must be
 * replaced, and a path where nothing can be stored.
 */
using Wristcade.Desktop.WatchLink;
using Wristcade.Engine.Services;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>The phone link's kept token: made once for the user alone, reused, renewed on request, and
/// never written through whatever stood in its place.</summary>
public sealed class PhoneTokenTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"wc-token-{Guid.NewGuid():N}");
    readonly MemoryLogSink _sink = new();
    readonly Log _log;

    public PhoneTokenTests()
    {
        Directory.CreateDirectory(_dir);
        _log = new Log(_sink);
    }

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    string TokenPath => Path.Combine(_dir, PhoneToken.FileName);

    [Fact]
    public void MadeOnce_ForTheUserAlone_ThenReused_AndRenewedOnRequest()
    {
        string first = PhoneToken.LoadOrCreate(TokenPath, renew: false, _log);
        Assert.Equal(32, first.Length);
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenPath));
        Assert.Equal(first, PhoneToken.LoadOrCreate(TokenPath, renew: false, _log));
        string renewed = PhoneToken.LoadOrCreate(TokenPath, renew: true, _log);
        Assert.NotEqual(first, renewed);
        Assert.Equal(renewed, PhoneToken.LoadOrCreate(TokenPath, renew: false, _log));
        // The two lines come from making and from renewing; the two calls that reuse the token add
        // none.
        Assert.Equal(2, _sink.Lines.Count(l => l.Contains("phone link's key")));
        // The token is a secret, so neither value may show up in the log.
        Assert.DoesNotContain(_sink.Lines, l => l.Contains(first) || l.Contains(renewed));
    }

    public static TheoryData<string, string> Unusable => new()
    {
        // what stands at the token's place, and the log's word for it
        { "short", "holds no usable key" },
        { "spaces", "holds no usable key" },
        { "others", "could be read by others" },
        { "link", "is a link" },
        { "dangling", "is a link" },
    };

    [Theory, MemberData(nameof(Unusable))]
    public void AnUnusableFile_IsReplacedWithANewOne_AndNothingIsWrittenThroughALink(string what, string why)
    {
        if (OperatingSystem.IsWindows()) return;
        string elsewhere = Path.Combine(_dir, "elsewhere.txt");
        const string victim = "someone-elses-file-0123456789";
        switch (what)
        {
            case "short": File.WriteAllText(TokenPath, "abc\n"); break;
            // Long enough on purpose, so that the spaces and not the length make it unusable.
            case "spaces": File.WriteAllText(TokenPath, "a token with spaces in it, long enough\n"); break;
            case "others":
                File.WriteAllText(TokenPath, "a-kept-token-0123456789abcdef\n");
                // The text would do as a token; the read bit for others is what rules it out.
                File.SetUnixFileMode(TokenPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.OtherRead);
                break;
            case "link":
                File.WriteAllText(elsewhere, victim);
                File.CreateSymbolicLink(TokenPath, elsewhere);
                break;
            case "dangling": File.CreateSymbolicLink(TokenPath, elsewhere); break;
        }
        // A newly written file usually gets a mode that others can read, which could bring the
        // "others" reason instead of the one under test.
        if (what is "short" or "spaces") File.SetUnixFileMode(TokenPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        string token = PhoneToken.LoadOrCreate(TokenPath, renew: false, _log);

        Assert.Equal(32, token.Length);
        Assert.Single(_sink.Lines, l => l.Contains(why) && l.Contains("made a new one"));
        var kept = new FileInfo(TokenPath);
        // A null LinkTarget shows that the link itself was replaced by a plain file.
        Assert.Null(kept.LinkTarget);
        Assert.Equal(token, File.ReadAllText(TokenPath).Trim());
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(TokenPath));
        if (what == "link") Assert.Equal(victim, File.ReadAllText(elsewhere));
        // Writing through the dangling link would have created its target, so the target must
        // still be missing.
        if (what == "dangling") Assert.False(File.Exists(elsewhere));
    }

    [Fact]
    public void AFileThatCannotBeKept_GivesASessionToken_AndOneErrorLine()
    {
        // A plain file where a directory is needed makes storing fail whatever rights the user
        // running the tests has.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        string path = Path.Combine(_dir, "file", PhoneToken.FileName);   // its directory is a file
        string token = PhoneToken.LoadOrCreate(path, renew: false, _log);
        Assert.Equal(32, token.Length);
        Assert.Single(_sink.Lines, l => l.Contains("cannot be kept"));
    }
}
