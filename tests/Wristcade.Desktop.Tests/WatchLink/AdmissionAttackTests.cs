using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Wristcade.Desktop.WatchLink;
using Wristcade.Tests;
using Xunit.Abstractions;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>
/// Strangers holding the link's openings from many addresses, while a watch and a phone with the
/// token try to get in: half TLS hellos, floods of whole handshakes, idle sockets reopened at once,
/// requests dribbled in a byte at a time.
/// </summary>
[Collection(WatchLinkCollection.Name)]
public sealed class AdmissionAttackTests(ITestOutputHelper output) : IDisposable
{
    const string Token = "an-attack-token-0123456789";
    static readonly TimeSpan Within = TimeSpan.FromSeconds(3);
    readonly string _dir = Directory.CreateTempSubdirectory("wristcade-attack-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    LinkFixture Both() => new(new WatchLinkSettings("127.0.0.1", 0, Token)
    {
        Phone = new PhoneLinkSettings("127.0.0.1", 0, Path.Combine(_dir, PhoneCertificate.FileName)),
    });

    static async Task<(int watch, int phone)> Attempts(int watchPort, int phonePort, int n)
    {
        int watch = 0, phone = 0;
        for (int i = 0; i < n; i++)
        {
            if (await AdmissionAttack.WatchAttempt(watchPort, Token, Within)) watch++;
            if (await AdmissionAttack.PhoneAttempt(phonePort, Token, Within)) phone++;
            await Task.Delay(20);
        }
        return (watch, phone);
    }

    [Fact]
    public async Task HalfHellosFromManyAddresses_ReopenedWhenCut_KeepNeitherAPhoneNorAWatchOut()
    {
        await using var fx = Both();
        var link = fx.Plugin!.Link;
        await using (var attack = AdmissionAttack.HalfHellos(link.PhonePort, 20, 40, await AdmissionAttack.ClientHello()))
        {
            Assert.True(await fx.Until(() => link.PendingOpenings >= 16));
            var (watch, phone) = await Attempts(link.Port, link.PhonePort, 10);
            output.WriteLine($"half hellos, 40 sockets from 20 addresses: watch {watch} of 10, phone {phone} of 10, {attack.Opened} sockets opened");
            Assert.Equal((10, 10), (watch, phone));
        }
    }

    [Fact]
    public async Task IdleSocketsReopenedAtOnce_AndRequestsDribbledIn_KeepNoWatchOut()
    {
        await using var fx = Both();
        var link = fx.Plugin!.Link;
        await using var idle = AdmissionAttack.IdleChurn(link.Port, 64, TimeSpan.FromMilliseconds(300), IPAddress.Loopback);
        await using var slow = AdmissionAttack.Slowloris(link.Port, 100, TimeSpan.FromMilliseconds(50), IPAddress.Loopback);
        Assert.True(await fx.Until(() => idle.Opened + slow.Opened >= 164));
        var (watch, phone) = await Attempts(link.Port, link.PhonePort, 10);
        output.WriteLine($"64 idle reopened at once and 100 slowloris on loopback: watch {watch} of 10, phone {phone} of 10");
        Assert.Equal((10, 10), (watch, phone));
    }
}
