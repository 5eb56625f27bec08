/*
 * Parses command lines and checks the phone link settings that come out of them. Each of the three
 * phone options turns the link on by itself, and an address given with --phone-listen replaces the
 * default one whether it stands before or after --phone. Values and combinations that cannot work
 * must end in a UsageException.
 */
using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop.Tests.Options;

/// <summary>--phone and --phone-listen on the command line.</summary>
public sealed class PhoneOptionTests
{
    /// <summary>
    /// The brackets of an IPv6 address are not part of the host: [::]:47802 gives "::" and 47802.
    /// </summary>
    public static TheoryData<string[], string?, int> Asked => new()
    {
        // arguments, the phone link's host (null: off) and port
        { [], null, 0 },
        { ["--phone"], PhoneLinkSettings.DefaultHost, PhoneLinkSettings.DefaultPort },
        { ["--phone-listen", "192.168.1.20:5000"], "192.168.1.20", 5000 },
        { ["--phone", "--phone-listen=[::]:47802"], "::", 47802 },
        { ["--phone-listen", "127.0.0.1:47803", "--phone"], "127.0.0.1", 47803 },
        { ["--phone-new-token"], PhoneLinkSettings.DefaultHost, PhoneLinkSettings.DefaultPort },
        { ["--phone-new-token", "--phone-listen", "127.0.0.1:47804"], "127.0.0.1", 47804 },
    };

    [Theory, MemberData(nameof(Asked))]
    public void ThePhoneLink_IsOnWhenAskedFor_OnTheAddressGiven(string[] args, string? host, int port)
    {
        // The delegate answers null to whatever it is asked, so the arguments alone decide the
        // result.
        var phone = CommandLine.Parse(args, _ => null).Watch.Phone;
        Assert.Equal(host, phone?.Host);
        // With the link off there are no settings, and the port falls back to the 0 of the first
        // row.
        Assert.Equal(port, phone?.Port ?? 0);
        Assert.Equal(args.Contains("--phone-new-token"), phone?.NewToken ?? false);
        if (phone != null) Assert.Equal(PhoneCertificate.DefaultPath(), phone.Certificate);
    }

    [Theory]
    [InlineData(new[] { "--phone", "--no-watch" }, "cannot be used with --no-watch")]
    [InlineData(new[] { "--phone", "--replay", "x.jsonl" }, "cannot be used with --no-watch or --replay")]
    [InlineData(new[] { "--phone-listen", "47801" }, "--phone-listen needs HOST:PORT")]
    [InlineData(new[] { "--phone-listen", "0.0.0.0:0" }, "--phone-listen needs a port from 1 to 65535")]
    [InlineData(new[] { "--phone=yes" }, "--phone takes no value")]
    [InlineData(new[] { "--phone-new-token", "--no-watch" }, "cannot be used with --no-watch")]
    public void AnUnusablePhoneOption_IsAUsageError(string[] args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args, _ => null));
        // Only a fragment is compared, so the wording around it may change.
        Assert.Contains(message, e.Message);
    }
}
