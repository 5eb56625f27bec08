/*
 * Parses the arguments, opens one link and puts a SimulatedWatch behind it, then hands control to
 * either a script reader or a key loop until that ends or the link closes. Incoming texts go from
 * the client to the watch, whose replies leave through the same printing Send that the script
 * uses. Script lines go straight to the link, so they leave the watch's own game, counts and
 * routing unchanged, while keys act on the watch itself. The outcome becomes the process exit
 * code.
 */
using System.Globalization;
using Wristcade.Watch;

// The simulated watch as a console program: connects to a running app, prints every text it
// receives ("<") and sends (">"), and takes keys or a script of texts.
return await WatchConsole.RunAsync(args);

static class WatchConsole
{
    /// <summary>
    /// Must stay above Usage, which embeds it: static fields are initialised in textual order, so
    /// the other way round Usage would hold an empty gap.
    /// </summary>
    static readonly string Keys = "keys:  " + WatchKeys.Describe(["Q quit"], 100, "       ");

    static readonly string Usage = $"""
        usage: wristcade-watch [--connect {WatchTexts.DefaultLinkAddress}] [--token-file FILE] [--token T]
                               [--script FILE|-] [--game NAME] [--seed N]
               (the token may also come from $WRISTCADE_WATCH_TOKEN)
        {Keys}
        script: one line each: a text sent as it stands, "wait SECONDS", blank or "# comment"
        """;

    /// <summary>
    /// Returns 0 after help, Q or a finished script, 1 when connecting fails or the link closes
    /// first, and 2 for bad arguments or an unreadable or malformed script.
    /// </summary>
    public static async Task<int> RunAsync(string[] args)
    {
        string connect = WatchTexts.DefaultLinkAddress;
        string? token = null, script = null, game = null;
        int? seed = null;
        for (int i = 0; i < args.Length; i++)
        {
            // Advances i past the value it returns, so the loop does not read it again as an
            // option; null at the end of the list.
            string? Next() => i + 1 < args.Length ? args[++i] : null;
            switch (args[i])
            {
                case "--connect": connect = Next() ?? connect; break;
                case "--token": token = Next(); break;
                case "--token-file":
                    // Only the first line counts, trimmed. A missing file name becomes "", which
                    // ReadAllText rejects with an ArgumentException, so it also ends with 2.
                    try { token = File.ReadAllText(Next() ?? "").Split('\n', 2)[0].Trim(); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
                    {
                        Console.Error.WriteLine($"cannot read the token file: {e.Message}");
                        return 2;
                    }
                    break;
                case "--script": script = Next(); break;
                case "--game": game = Next(); break;
                case "--seed" when int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s): seed = s; break;
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                default: Console.Error.WriteLine($"unknown argument {args[i]}\n{Usage}"); return 2;
            }
        }
        if (!Uri.TryCreate(connect, UriKind.Absolute, out var uri) || uri.Scheme is not ("ws" or "wss"))
        {
            Console.Error.WriteLine($"not a ws:// address: {connect}");
            return 2;
        }
        if (string.IsNullOrEmpty(token)) token = Environment.GetEnvironmentVariable("WRISTCADE_WATCH_TOKEN");
        // Escaping keeps a token such as "a&b" one value ("a%26b"). Messages print only the
        // address up to its path, which keeps the token out of the output.
        if (!string.IsNullOrEmpty(token)) uri = new UriBuilder(uri) { Query = "token=" + Uri.EscapeDataString(token) }.Uri;
        // Console.KeyAvailable throws when input is redirected, so piped input is read as a script
        // instead.
        if (script == null && Console.IsInputRedirected) script = "-";

        WatchLinkClient client;
        try { client = await WatchLinkClient.ConnectAsync(uri); }
        catch (Exception e)
        {
            Console.Error.WriteLine($"cannot connect to {uri.GetLeftPart(UriPartial.Path)}: {e.Message}");
            return 1;
        }
        var output = new object();
        void Print(string line) { lock (output) Console.WriteLine(line); }
        void Send(string text) { Print("> " + text); client.Send(text); }
        var watch = new SimulatedWatch(Send, seed, game ?? AirTypeNames.Basketball);
        // Received is raised before the watch acts, so "< needSync" prints ahead of the "> sync"
        // it causes. Handlers are attached before Start so that they are in place when texts
        // arrive.
        watch.Received += text => Print("< " + text);
        client.Received += watch.Receive;
        client.Start();
        Print($"connected to {uri.GetLeftPart(UriPartial.Path)}; watch game {watch.Game}");

        int code = script != null ? await RunScript(script, client, Send) : await RunKeys(client, watch);
        await client.DisposeAsync();
        Print("closed: " + await client.Closed);
        return code;
    }

    static async Task<int> RunScript(string path, WatchLinkClient client, Action<string> send)
    {
        TextReader reader;
        try { reader = path == "-" ? Console.In : new StreamReader(path); }
        catch (Exception e) { Console.Error.WriteLine($"cannot read {path}: {e.Message}"); return 2; }
        using (reader)
        {
            int lineNo = 0;
            while (await reader.ReadLineAsync() is { } line)
            {
                lineNo++;
                if (client.Closed.IsCompleted) return 1;
                string t = line.Trim();
                if (t.Length == 0 || t.StartsWith('#')) continue;
                // Only "wait" alone or followed by white space is a command; "waiting" would be
                // sent as a text.
                if (t.StartsWith("wait", StringComparison.Ordinal) && (t.Length == 4 || char.IsWhiteSpace(t[4])))
                {
                    // The negated range test also rejects NaN, for which every comparison is
                    // false.
                    if (!double.TryParse(t.AsSpan(4), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) || !(s >= 0 && s <= 3600))
                    {
                        Console.Error.WriteLine($"{path}:{lineNo}: wait needs seconds from 0 to 3600");
                        return 2;
                    }
                    await Task.WhenAny(Task.Delay(TimeSpan.FromSeconds(s)), client.Closed);
                    continue;
                }
                send(line);
            }
        }
        // Give the app a moment to answer the last text.
        await Task.WhenAny(Task.Delay(500), client.Closed);
        return 0;
    }

    static async Task<int> RunKeys(WatchLinkClient client, SimulatedWatch watch)
    {
        Console.WriteLine(Keys);
        while (!client.Closed.IsCompleted)
        {
            // Polls because a blocking ReadKey would not notice the link closing.
            if (!Console.KeyAvailable) { await Task.WhenAny(Task.Delay(20), client.Closed); continue; }
            char key = char.ToUpperInvariant(Console.ReadKey(intercept: true).KeyChar);
            if (key == 'Q') return 0;
            WatchKeys.Press(key, watch);
        }
        return 1;
    }
}
