using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>Which opening keeps its place, without sockets: the attacks replayed as arrivals on a clock.</summary>
public sealed class OpeningAdmissionTests
{
    static readonly WatchLinkLimits Few = new() { MaxPending = 16, MaxPendingPerAddress = 4, SilentAfter = TimeSpan.FromSeconds(1) };

    sealed class Sim(WatchLinkLimits limits)
    {
        public readonly OpeningAdmission<string> Admission = new(limits);
        public readonly Dictionary<string, OpeningAdmission<string>.Entry> ByName = new();
        public readonly List<string> PushedOut = new();
        public long Now;

        public OpeningAdmission<string>.Entry Arrive(string name, string address)
        {
            var victim = Admission.Add(name, address, address.StartsWith("127.", StringComparison.Ordinal), Now, out var e);
            if (victim != null) PushedOut.Add(victim.Item);
            ByName[name] = e;
            return e;
        }

        public bool Holds(string name) => Admission.Entries.Any(e => e.Item == name);
    }

    /// <summary>Attackers from <paramref name="addresses"/> addresses, <paramref name="perAddress"/> sockets each,
    /// every one reopened the moment it is pushed out (one arrival every 0.1 ms), and a phone among them whose
    /// hello takes <paramref name="helloAfter"/> arrivals to come whole; then 5,000 more arrivals.</summary>
    [Theory]
    [InlineData(20, 2, 50)]      // the attack of the issue: 40 half hellos from 20 addresses
    [InlineData(250, 2, 50)]     // 500 from 250
    [InlineData(254, 8, 5000)]   // every address of a home network, twice its share each, and a slow phone
    [InlineData(3000, 1, 500)]   // more addresses than places (IPv6): one socket each
    [InlineData(2000, 2, 500)]
    public void HalfHellosFromManyAddresses_ReopenedWhenCut_NeverPushOutAPhone(int addresses, int perAddress, int helloAfter)
    {
        var sim = new Sim(new WatchLinkLimits());
        int next = 0;
        string Attacker() { int i = next++ % addresses; return $"10.{i / 62500}.{i / 250 % 250}.{i % 250}"; }
        void Churn(int arrivals)
        {
            for (int i = 0; i < arrivals; i++) { sim.Now++; sim.Arrive("a" + next, Attacker()); }
        }
        Churn(addresses * perAddress);
        sim.Arrive("phone", "192.168.1.30");
        Churn(helloAfter);
        Assert.True(sim.Holds("phone"), "the phone was pushed out before its hello came");
        sim.Admission.Advance(sim.ByName["phone"], OpeningStage.Hello, sim.Now);
        Churn(5000);
        Assert.True(sim.Holds("phone"));
    }

    [Fact]
    public void SilentOpeningsGoFirst_ThenThoseThatCameLeastFar_ThenTheOldest_NeverTheNewest()
    {
        var sim = new Sim(new WatchLinkLimits { MaxPending = 4, SilentAfter = TimeSpan.FromSeconds(1) });
        sim.Arrive("old-secure", "10.0.0.1");
        sim.Admission.Advance(sim.ByName["old-secure"], OpeningStage.Secure, 0);
        sim.Now = 500;
        sim.Arrive("hello", "10.0.0.2");
        sim.Admission.Advance(sim.ByName["hello"], OpeningStage.Hello, 500);
        sim.Arrive("fresh1", "10.0.0.3");
        sim.Arrive("fresh2", "10.0.0.4");
        // Full; nobody silent yet: the one that came least far and is oldest goes.
        sim.Arrive("fresh3", "10.0.0.5");
        Assert.Equal(["fresh1"], sim.PushedOut);
        // 1.2 s on: the secure one waited 1.2 s for its request (silent), the others 0.7 s.
        sim.Now = 1200;
        sim.Arrive("fresh4", "10.0.0.6");
        Assert.Equal(["fresh1", "old-secure"], sim.PushedOut);
        sim.Arrive("fresh5", "10.0.0.7");
        sim.Arrive("fresh6", "10.0.0.8");
        Assert.Equal(["fresh1", "old-secure", "fresh2", "fresh3"], sim.PushedOut);
        Assert.True(sim.Holds("hello"));
        Assert.True(sim.Holds("fresh6"));
    }

    [Fact]
    public void AnAddressOffLoopback_HoldsAtMostItsShare_WhileLoopbackIsBoundedByTheTotalOnly()
    {
        var sim = new Sim(Few);
        for (int i = 0; i < 6; i++) sim.Arrive("lan" + i, "192.168.1.9");
        Assert.Equal(["lan0", "lan1"], sim.PushedOut);
        for (int i = 0; i < 12; i++) sim.Arrive("local" + i, "127.0.0.1");
        // 4 + 12 = 16: every local one kept, nothing more pushed out.
        Assert.Equal(2, sim.PushedOut.Count);
        Assert.Equal(16, sim.Admission.Count);
        // Full: of fresh openings alike, one of the address holding most goes.
        sim.Arrive("local12", "127.0.0.1");
        Assert.Equal("local0", sim.PushedOut[^1]);
    }

    [Fact]
    public void AnOpeningThatEnded_IsNotPushedOutAgain()
    {
        var sim = new Sim(new WatchLinkLimits { MaxPending = 2 });
        var a = sim.Arrive("a", "10.0.0.1");
        sim.Arrive("b", "10.0.0.2");
        Assert.True(sim.Admission.Remove(a));
        Assert.False(sim.Admission.Remove(a));
        sim.Arrive("c", "10.0.0.3");
        Assert.Empty(sim.PushedOut);
        sim.Admission.Advance(a, OpeningStage.Secure, 0);   // a late step of one gone changes nothing
        Assert.Equal(2, sim.Admission.Count);
    }
}
