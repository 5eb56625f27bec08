/*
 * Checks the phone link end to end: the page and its files over HTTPS, the WebSocket with its
 * token and Origin rules, the stored certificate and token, the status shown in the tip, and
 * sounds sent to the phone. Phone starts a fixture with both links, the certificate being kept in
 * a folder of the test's own. Socket and OpenAsync connect as a phone's WebSocket would, and
 * GetAsync fetches one path as a browser would. Socket reads the certificate from disk, so a link
 * must have started first, and ports the system chose have to be read from the running link.
 */
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography.X509Certificates;
using System.Text;
using Wristcade.Desktop.WatchLink;
using Wristcade.Game;
using Wristcade.Game.ActionGames;
using Wristcade.Game.WatchLink;
using Wristcade.Watch;

namespace Wristcade.Desktop.Tests.WatchLink;

/// <summary>The phone link: the phone page and its WebSocket over TLS beside the loopback link.</summary>
public sealed class PhoneLinkTests : IDisposable
{
    /// <summary>
    /// At 24 characters it is over the link's minimum of 16, and holding only letters, digits and
    /// hyphens it reads the same escaped or not, so tests can compare it in URLs as it is.
    /// </summary>
    const string Token = "a-phone-token-0123456789";
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each case has its own folder
    /// and starts without a certificate or token. The folder is not created here: the link makes
    /// it, or a test that puts something at the path first.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), $"wc-phone-{Guid.NewGuid():N}");
    string CertPath => Path.Combine(_dir, PhoneCertificate.FileName);

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// The token goes to both links. Null means none is given: the phone link then makes its own
    /// and the loopback link asks for none.
    /// </summary>
    LinkFixture Phone(string? token = Token, int port = 0, string host = "127.0.0.1") =>
        new(new WatchLinkSettings("127.0.0.1", 0, token) { Phone = new PhoneLinkSettings(host, port, CertPath) });

    static WatchLinkServer Link(LinkFixture fx) => fx.Plugin!.Link;

    static Uri PhoneUri(LinkFixture fx, string? token = Token) =>
        new($"wss://127.0.0.1:{Link(fx).PhonePort}/watch" + (token == null ? "" : "?token=" + Uri.EscapeDataString(token)));

    /// <summary>A WebSocket for the phone link that trusts exactly the stored certificate.</summary>
    ClientWebSocket Socket(string? origin = null)
    {
        // The hash comparison below takes the place of the usual chain check and accepts this one
        // certificate and no other. The file must exist by now, which means that the link has
        // started.
        var stored = X509CertificateLoader.LoadPkcs12FromFile(CertPath, null).GetCertHashString();
        var ws = new ClientWebSocket();
        ws.Options.RemoteCertificateValidationCallback = (_, cert, _, _) => cert?.GetCertHashString() == stored;
        // Without this HttpStatusCode stays 0 after a refused handshake, and the refusal tests
        // could not tell 401 from 403.
        ws.Options.CollectHttpResponseDetails = true;
        if (origin != null) ws.Options.SetRequestHeader("Origin", origin);
        return ws;
    }

    async Task<ClientWebSocket> OpenAsync(Uri uri, string? origin = null)
    {
        var ws = Socket(origin);
        await ws.ConnectAsync(uri, CancellationToken.None);
        return ws;
    }

    /// <summary>One plain HTTPS request; the answer's status line, headers and body.</summary>
    static async Task<(int status, string head, byte[] body, X509Certificate? cert)> GetAsync(int port, string target)
    {
        using var tcp = new TcpClient();
        await tcp.ConnectAsync(IPAddress.Loopback, port);
        // Any certificate is taken here and handed back in the result, so that callers can compare
        // it with the stored one.
        await using var tls = new SslStream(tcp.GetStream(), false, (_, _, _, _) => true);
        await tls.AuthenticateAsClientAsync("127.0.0.1");
        await tls.WriteAsync(Encoding.ASCII.GetBytes($"GET {target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\n\r\n"));
        var all = new MemoryStream();
        // Content-Length is not looked at: the answer is whatever arrives until the link ends the
        // connection, with 5 seconds as the limit.
        try { await tls.CopyToAsync(all).WaitAsync(TimeSpan.FromSeconds(5)); }
        catch (IOException) { }   // the link ends the connection after its answer
        var bytes = all.ToArray();
        // The blank line splits the answer: the head stops before its four bytes and the body
        // starts after them. In a status line such as HTTP/1.1 404 Not Found the second word is
        // the number.
        int end = bytes.AsSpan().IndexOf("\r\n\r\n"u8);
        string head = Encoding.ASCII.GetString(bytes, 0, end);
        return (int.Parse(head.Split(' ')[1]), head, bytes[(end + 4)..], tls.RemoteCertificate);
    }

    [Fact]
    public async Task ThePageAndItsFiles_AreServedOverTls_OnlyByTheirPaths()
    {
        await using var fx = Phone();
        int port = Link(fx).PhonePort;
        Assert.True(port > 0);
        var stored = X509CertificateLoader.LoadPkcs12FromFile(CertPath, null);

        var page = await GetAsync(port, "/phone?token=" + Token);
        Assert.Equal(200, page.status);
        Assert.Contains("Content-Type: text/html; charset=utf-8", page.head);
        Assert.Contains("Cache-Control: no-store", page.head);
        Assert.Equal(PhonePage.Text("phone.html"), Encoding.UTF8.GetString(page.body));
        Assert.Equal(stored.GetCertHashString(), page.cert!.GetCertHashString());

        // path, status, content type
        (string, int, string)[] table =
        [
            ("/phone/", 200, "text/html"),
            ("/phone/phone.css", 200, "text/css"),
            ("/phone/phone.mjs", 200, "text/javascript"),
            ("/phone/protocol.mjs", 200, "text/javascript"),
            ("/phone/recognizer.mjs", 200, "text/javascript"),
            ("/phone/watch.mjs", 200, "text/javascript"),
            ("/phone/tryout.mjs", 200, "text/javascript"),
            ("/phone/tryout.css", 200, "text/css"),
            ("/", 302, ""),
            ("/phone/../../etc/passwd", 404, ""),
            ("/phone/phone.html", 404, ""),
            ("/favicon.ico", 404, ""),
            ("/watch", 401, ""),   // no token, before anything else of an upgrade
            ($"/watch?token={Token}", 400, ""),   // no WebSocket upgrade
        ];
        // An empty type in a row leaves the content type unchecked. The page gives 404 under its
        // own file name, although /phone serves its text.
        foreach (var (path, status, type) in table)
        {
            var r = await GetAsync(port, path);
            Assert.True(status == r.status, $"{path}: {r.status}");
            if (type.Length > 0) Assert.Contains("Content-Type: " + type, r.head);
            // No other page may show the page's files in a frame, nor a browser read them as another type.
            if (status == 200)
                foreach (var header in new[] { "X-Frame-Options: DENY", "X-Content-Type-Options: nosniff", "Content-Security-Policy: default-src 'self';" })
                    Assert.True(r.head.Contains(header, StringComparison.Ordinal), $"{path}: {header}");
        }
        Assert.Contains("frame-ancestors 'none'", page.head);
        // GetAsync cuts the head before its last line break, so one is put back; the match then
        // works when Location is the last header, and the break proves that nothing follows
        // /phone.
        Assert.Contains("Location: /phone\r\n", (await GetAsync(port, "/")).head + "\r\n");
        Assert.DoesNotContain(fx.Log.Lines, l => l.Contains(Token, StringComparison.Ordinal));
        Assert.Contains(fx.LinkLines, l => l.StartsWith("watch link: sent the phone page to 127.0.0.1:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task APhoneWithTheToken_FromThePagesOrigin_SpeaksToTheController()
    {
        await using var fx = Phone();
        int port = Link(fx).PhonePort;
        using var ws = await OpenAsync(PhoneUri(fx), origin: $"https://127.0.0.1:{port}");
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        var buffer = new byte[256];
        var got = await fx.Pump(ws.ReceiveAsync(buffer, CancellationToken.None));
        Assert.Equal(WatchTexts.NeedSync, Encoding.UTF8.GetString(buffer, 0, got.Count));

        string sync = WatchTexts.Sync("airWhip", 3, false);
        await ws.SendAsync(Encoding.UTF8.GetBytes(sync), WebSocketMessageType.Text, true, CancellationToken.None);
        Assert.True(await fx.Delivers(sync));
        Assert.StartsWith("127.0.0.1:", Link(fx).Current!.Remote);
    }

    /// <summary>
    /// The first two rows fail on the token and get 401. In the others the token is right and the
    /// Origin is wrong in host, scheme or port, or belongs to the loopback link; they get 403.
    /// </summary>
    public static TheoryData<string, string?, string?, int> Refusals => new()
    {
        // what, token, Origin (PORT: the phone link's, LINK: the loopback link's), status
        { "no token", null, null, 401 },
        { "a wrong token", "a-phone-token-0123456780", null, 401 },
        { "a foreign page", Token, "https://games.example:PORT", 403 },
        { "the page's host over plain http", Token, "http://127.0.0.1:PORT", 403 },
        { "another port", Token, "https://127.0.0.1:1", 403 },
        { "the loopback link's own origin", Token, "http://127.0.0.1:LINK", 403 },
    };

    [Theory, MemberData(nameof(Refusals))]
    public async Task AConnectionWithoutTheTokenOrFromAnotherOrigin_IsRefused(string what, string? token, string? origin, int status)
    {
        await using var fx = Phone();
        // Both ports are known only when the fixture runs, so the words PORT and LINK in a row are
        // replaced here.
        var o = origin?.Replace("PORT", Link(fx).PhonePort.ToString()).Replace("LINK", fx.Port.ToString());
        using var ws = Socket(o);
        await Assert.ThrowsAnyAsync<WebSocketException>(() => ws.ConnectAsync(PhoneUri(fx, token), CancellationToken.None));
        Assert.True(status == (int)ws.HttpStatusCode, $"{what}: {ws.HttpStatusCode}");
        Assert.Empty(fx.Delivered);
        Assert.DoesNotContain(fx.Log.Lines, l => l.Contains(Token, StringComparison.Ordinal));
    }

    [Fact]
    public async Task WithoutAGivenToken_ThePhoneLinkMakesItsOwn_WhichOnlyThePagesCodeCarries()
    {
        await using var fx = Phone(token: null);
        var link = Link(fx);
        Assert.Equal($"https://127.0.0.1:{link.PhonePort}/phone", link.PhoneAddress);
        Assert.StartsWith(link.PhoneAddress + "?token=", link.PhonePageUrl);
        // What follows ?token= is the made token. Its characters need no escaping in a query, so
        // the same string can be searched for in the log, sent by PhoneUri and compared with the
        // kept file.
        string made = link.PhonePageUrl[(link.PhoneAddress.Length + "?token=".Length)..];
        Assert.Equal(32, made.Length);
        Assert.All(made, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_'));
        Assert.DoesNotContain(fx.Log.Lines, l => l.Contains(made, StringComparison.Ordinal));

        using var ws = await OpenAsync(PhoneUri(fx, made));
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        // The loopback link keeps its own rule: no token asked on loopback.
        await using var watch = await WatchLinkClient.ConnectAsync(fx.Uri);
        watch.Start();
        // A ClientWebSocket takes in the other side's close only while it is receiving, so
        // CloseStatus would stay null without this loop running.
        var closed = DrainAsync(ws);
        Assert.True(await fx.Until(() => closed.IsCompleted));
        Assert.Equal(WatchTexts.ReplacedCloseStatus, (int?)ws.CloseStatus);   // one watch at a time, whichever link
        // Kept beside the certificate, for the user alone, and the same at the next start: a phone finds the app again.
        var kept = Path.Combine(Path.GetDirectoryName(CertPath)!, PhoneToken.FileName);
        Assert.Equal(made, File.ReadAllText(kept).Trim());
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(kept));
        // The first link is ended before the second starts on the same folder, as in a restart of
        // the app; the second then has to find the token in its file.
        fx.Plugin!.Dispose();
        await using var again = Phone(token: null);
        Assert.EndsWith("?token=" + made, Link(again).PhonePageUrl);
    }

    /// <summary>
    /// Throws received texts away until the close frame comes. A broken connection ends the loop
    /// too, so the task completes either way and a caller must check CloseStatus to know which it
    /// was.
    /// </summary>
    static async Task DrainAsync(ClientWebSocket ws)
    {
        var buffer = new byte[1024];
        try { while ((await ws.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close) { } }
        catch (WebSocketException) { }
    }

    [Fact]
    public async Task AGivenToken_IsThePhoneLinksToo()
    {
        await using var fx = Phone(token: Token);
        Assert.EndsWith("?token=" + Token, Link(fx).PhonePageUrl);
        using var ws = await OpenAsync(PhoneUri(fx, Token));
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
    }

    /// <summary>
    /// GOOD and GOOD644 have to be kept, the second with its file mode tightened; the other rows
    /// end in a new certificate. A certificate exported without its key is no PKCS 12 file, so it
    /// fails like garbage.
    /// </summary>
    public static TheoryData<string, string?, string?> CertificateFiles => new()
    {
        // what is in the file before the start, the line the start logs (null: none; the same certificate is used)
        { "nothing", null, "made a certificate for the phone link, kept in" },
        { "a good certificate", "GOOD", null },
        { "a good certificate others can read", "GOOD644", "is now the user's alone" },
        { "garbage", "GARBAGE", "cannot be read" },
        { "a certificate that has run out", "EXPIRED", "is not valid now" },
        { "a certificate without its key", "NOKEY", "cannot be read" },
    };

    [Theory, MemberData(nameof(CertificateFiles))]
    public async Task TheCertificate_IsMadeOnFirstUse_KeptForTheUserAlone_Reused_AndReplacedWhenBroken(string what, string? before, string? line)
    {
        Directory.CreateDirectory(_dir);
        string? oldHash = null;
        if (before != null)
        {
            byte[] bytes = before switch
            {
                "GOOD" or "GOOD644" => PhoneCertificate.Create([]),
                "EXPIRED" => Expired(),
                "NOKEY" => X509CertificateLoader.LoadPkcs12(PhoneCertificate.Create([]), null).Export(X509ContentType.Cert),
                _ => Encoding.ASCII.GetBytes("not a certificate"),
            };
            await File.WriteAllBytesAsync(CertPath, bytes);
            // GOOD alone is written as owner read and write (600); the rest start as 644, so the
            // mode check at the end proves that the link tightened or replaced them.
            if (!OperatingSystem.IsWindows())
                File.SetUnixFileMode(CertPath, before == "GOOD" ? UnixFileMode.UserRead | UnixFileMode.UserWrite
                    : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
            if (before is "GOOD" or "GOOD644") oldHash = X509CertificateLoader.LoadPkcs12(bytes, null).GetCertHashString();
        }
        await using var fx = Phone();
        Assert.True(Link(fx).PhoneListening, what);
        var certLines = fx.LinkLines.Where(l => l.Contains("certificate", StringComparison.Ordinal)).ToList();
        if (line == null) Assert.Empty(certLines);
        else Assert.Contains(line, Assert.Single(certLines));
        var now = X509CertificateLoader.LoadPkcs12FromFile(CertPath, null);
        if (oldHash != null) Assert.Equal(oldHash, now.GetCertHashString());
        // An expired certificate left in place would fail this, as it ended two days ago.
        Assert.True(now.NotAfter > DateTime.Now.AddDays(700));
        Assert.Equal(now.GetCertHashString(), (await GetAsync(Link(fx).PhonePort, "/phone")).cert!.GetCertHashString());
        if (line != null && !OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(CertPath));
    }

    [Theory]
    [InlineData("fifo")]
    [InlineData("folder")]
    public async Task SomethingThatIsNoFileAtTheCertificatesPath_NeverHangsTheStart_AndLeavesNoKeyBehind(string what)
    {
        Directory.CreateDirectory(_dir);
        // A FIFO blocks whoever opens it for reading until a writer comes, so a start that opened
        // it could wait forever. Where none can be made the case ends here without a check.
        if (what == "folder") Directory.CreateDirectory(CertPath);
        else if (!Wristcade.Tests.SpecialFiles.MakeFifo(CertPath)) return;
        // The fixture starts the link in its constructor, so only another thread lets the test
        // give up after 10 seconds.
        var start = Task.Run(() => new LinkFixture(new WatchLinkSettings("127.0.0.1", 0, Token) { Phone = new PhoneLinkSettings("127.0.0.1", 0, CertPath) }));
        Assert.True(await Task.WhenAny(start, Task.Delay(TimeSpan.FromSeconds(10))) == start, "the start hung");
        await using var fx = await start;
        Assert.True(Link(fx).PhoneListening);
        Assert.Contains(what == "folder" ? "is a folder" : "is not a regular file; made a new one", Assert.Single(fx.LinkLines, l => l.Contains("certificate")));
        if (what == "fifo") Assert.Equal(Wristcade.Engine.Services.SafeFile.Kind.Regular, Wristcade.Engine.Services.SafeFile.NameKindOf(CertPath));
        // The token was given, so none is kept in a file and the certificate's path is the one
        // entry.
        Assert.Equal([CertPath], Directory.GetFileSystemEntries(_dir));   // no phone-link.pfx.tmp with the key
    }

    /// <summary>
    /// Valid from 900 days ago to 2 days ago, with its private key in the export, so that the dates
    /// are the one reason to turn it down.
    /// </summary>
    static byte[] Expired()
    {
        using var key = System.Security.Cryptography.ECDsa.Create();
        var req = new CertificateRequest("CN=old", key, System.Security.Cryptography.HashAlgorithmName.SHA256);
        using var c = req.CreateSelfSigned(DateTimeOffset.UtcNow.AddDays(-900), DateTimeOffset.UtcNow.AddDays(-2));
        return c.Export(X509ContentType.Pkcs12);
    }

    [Fact]
    public async Task APhonePortAlreadyTaken_SaysWhy_AndTheLoopbackLinkRunsOn()
    {
        var taken = new TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        try
        {
            int port = ((IPEndPoint)taken.LocalEndpoint).Port;
            // Only the phone port is the taken one; the loopback link still asks for port 0, so it
            // can start while the phone link fails.
            await using var fx = Phone(port: port);
            Assert.True(Link(fx).IsListening);
            Assert.False(Link(fx).PhoneListening);
            Assert.Contains($"cannot listen on 127.0.0.1:{port}", Link(fx).PhoneStartError);
            Assert.Single(fx.Log.Lines, l => l.StartsWith("ERROR watch link: phone link not started: cannot listen", StringComparison.Ordinal));
            DesktopWatch.RegisterStatus(fx.Engine, phone: true);
            var phone = fx.Engine.Services.Get<IWatchLinkStatus>()!.Phone;
            Assert.Equal(PhoneLinkState.NotRunning, phone.State);
            Assert.Contains("cannot listen", phone.Reason);
        }
        finally { taken.Stop(); }
    }

    [Fact]
    public async Task ThePhoneLinksState_ForTheTip_BeforeConsent_Listening_AndNotAskedFor()
    {
        // With open: false the link waits until Init below, so the status can be read before there
        // is any port.
        await using var fx = new LinkFixture(new WatchLinkSettings("127.0.0.1", 0, Token) { Phone = new PhoneLinkSettings("127.0.0.1", 0, CertPath) }, open: false);
        DesktopWatch.RegisterStatus(fx.Engine, phone: true);
        var status = fx.Engine.Services.Get<IWatchLinkStatus>()!;
        Assert.Equal(PhoneLinkState.WaitingForConsent, status.Phone.State);
        WearEngineOstraPlugin.Init(SceneNames.Manager);
        var listening = status.Phone;
        Assert.Equal(PhoneLinkState.Listening, listening.State);
        Assert.Equal(Link(fx).PhoneAddress, listening.Address);
        Assert.Equal(Link(fx).PhonePageUrl, listening.PageUrl);
        Assert.Same(listening, status.Phone);   // the tip sees a change by the object

        // Registering again puts a new status in the engine, so it is fetched anew each time.
        // Without phone: true the state is Off and the reason names the switch; with the whole
        // link off it is None.
        DesktopWatch.RegisterStatus(fx.Engine);
        Assert.Equal((PhoneLinkState.Off, "--phone"), (fx.Engine.Services.Get<IWatchLinkStatus>()!.Phone.State, fx.Engine.Services.Get<IWatchLinkStatus>()!.Phone.Reason));
        DesktopWatch.RegisterStatus(fx.Engine, "--no-watch");
        Assert.Equal(PhoneLinkState.None, fx.Engine.Services.Get<IWatchLinkStatus>()!.Phone.State);
    }

    [Fact]
    public async Task WithTheSoundsOnThePhone_TheGamesOwnClipsGoToThePage_AndAreServedAsWav()
    {
        await using var fx = Phone();
        // ToArray takes a copy, so the loop does not walk a collection that Destroy may change.
        // One frame then passes before the action front end is built in the same scene.
        foreach (var root in fx.Engine.Scene.Roots.ToArray()) root.Destroy();
        fx.Engine.Step(1f / 60);
        FrontEnds.Build(fx.Engine, "action");
        int port = Link(fx).PhonePort;
        using var ws = await OpenAsync(PhoneUri(fx));
        Assert.True(await fx.Delivers(WatchTexts.PingSuccess));
        // Filled by the receive loop on a pool thread and read by the test, hence a concurrent
        // queue. A text must fit the 8192-byte buffer to be queued in one piece.
        var heard = new System.Collections.Concurrent.ConcurrentQueue<string>();
        _ = Task.Run(async () =>
        {
            var buffer = new byte[8192];
            try
            {
                while (true)
                {
                    var r = await ws.ReceiveAsync(buffer, CancellationToken.None);
                    if (r.MessageType == WebSocketMessageType.Close) return;
                    heard.Enqueue(Encoding.UTF8.GetString(buffer, 0, r.Count));
                }
            }
            catch (WebSocketException) { }
        });
        Task Say(string text) => ws.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);
        string[] Sounds() => heard.Where(t => t.StartsWith("{\"MT\":\"sound\"", StringComparison.Ordinal)).ToArray();
        var game = () => fx.Engine.Scene.FindFirst<TovarkManager>()!;

        // Sounds on the computer: nothing goes to the page.
        await Say(WatchTexts.Sync("airSlap", 0, false));
        await Say(WatchTexts.Tovark("airSlap", 1, "LeftSide"));
        Assert.True(await fx.Delivers(WatchTexts.Tovark("airSlap", 1, "LeftSide")));
        // The condition is never true, so this runs for the full 0.3 seconds and gives a wrongly
        // sent sound time to arrive before the check.
        await fx.Until(() => false, 0.3);
        Assert.Empty(Sounds());

        // Sounds on the phone: the slap's clips are named to the page, and served.
        await Say(WatchTexts.ChangeAudioInWatch(true));
        // phoneAudio turns false when the sounds move to the page. The next slap waits for this;
        // sent earlier, it could still be played on the computer.
        Assert.True(await fx.Until(() => !game().phoneAudio));
        await Say(WatchTexts.Tovark("airSlap", 2, "RightSide"));
        Assert.True(await fx.Until(() => Sounds().Length > 0));
        using var text = System.Text.Json.JsonDocument.Parse(Sounds()[0]);
        string clip = text.RootElement.GetProperty("clip").GetString()!;
        Assert.True(text.RootElement.GetProperty("delay").GetDouble() >= 0);
        var played = Assert.Single(game().dogClips!, c => c.Name == clip);

        var wav = await GetAsync(port, PhoneSounds.Path + clip + ".wav");
        Assert.Equal(200, wav.status);
        Assert.Contains("Content-Type: audio/wav", wav.head);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav.body, 0, 4));
        // A WAV header of 44 bytes and two bytes for each sample: 1,000 samples would make 2,044
        // bytes.
        Assert.Equal(44 + 2 * played.Samples.Length, wav.body.Length);
        // Only clips the game handed over are served.
        Assert.Equal(404, (await GetAsync(port, PhoneSounds.Path + "revolver-1.wav")).status);
        Assert.Equal(404, (await GetAsync(port, PhoneSounds.Path + "../phone.wav")).status);
    }
}
