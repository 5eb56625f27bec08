/*
 * Turns the program's arguments into a DesktopOptions, or throws a UsageException whose message is
 * the one line the user sees. Parse first tries QuickRead, which walks the list by hand and gives
 * null for whatever it does not take; FullRead then builds a Table and lets System.CommandLine
 * decide between help, version, a run and an error. Both readers fill a Given through the same
 * value parsers, and Finish checks the options against one another, settles the watch token and
 * builds the result. An option therefore lives in several places that must agree: the Table, the
 * quick name lists, SetFlag or SetValue, Given, and the copy at the end of FullRead.
 */
using System.CommandLine;
using System.Globalization;
using System.Net;
using Wristcade.Desktop.WatchLink;

namespace Wristcade.Desktop;

/// <summary>
/// The options of <c>wristcade</c>, read by System.CommandLine: each with what it does, its default and
/// its values for <c>--help</c>. Values are checked by the options' own parsers so that every error is one
/// line in the program's words; what depends on two options is checked after the parse.
/// </summary>
public static class CommandLine
{
    /// <summary>Environment variable that may hold the watch token, so it does not show in the process list.</summary>
    public const string TokenVariable = "WRISTCADE_WATCH_TOKEN";

    /// <summary>What follows every usage error.</summary>
    public const string HelpPointer = "Run 'wristcade --help' for every option.";

    /// <summary>
    /// The full parser's options, built anew by whoever needs them. The fields keep the typed
    /// Option objects because FullRead passes those same objects to GetValue to fetch the results.
    /// </summary>
    sealed class Table
    {
        /// <summary>
        /// With no replacer an argument that starts with '@' stays ordinary text; the library would
        /// otherwise read it as the name of a file holding more arguments.
        /// </summary>
        public static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

        /// <summary>
        /// RootCommand brings its own --help and --version options, so they are in Root.Options
        /// without being added below.
        /// </summary>
        public readonly RootCommand Root = new("Wristcade: a watch (or a simulated watch, a console watch, a phone) as the motion " +
            "controller of short arm-motion games and a golf front end.");
        /// <summary>
        /// The options that take no value, kept apart so that FullRead can recognise a flag written
        /// with '='.
        /// </summary>
        public readonly List<Option> Flags = [];

        public readonly Option<string> FrontEnd;
        /// <summary>
        /// Nullable value types let "not given" be told from a real value: a seed of 0 is a seed,
        /// while null leaves the choice to the default.
        /// </summary>
        public readonly Option<(int, int)?> Size;
        public readonly Option<bool> Headless, NoWatch, SimWatch, Phone, PhoneNewToken, FrameStats, Uncapped, Verbose;
        public readonly Option<int?> Frames, Seed;
        public readonly Option<string?> FramesAfter, Screenshot, Prefs, Log, Lang, WatchTokenFile, WatchToken, Record, Replay, ExportSessions;
        public readonly Option<(string, int)?> WatchListen, PhoneListen;
        public readonly Option<Smoothing?> SmoothingOption;
        /// <summary>
        /// Not nullable: 0 covers both "auto" and an option left out, which Finish treats alike.
        /// </summary>
        public readonly Option<float> RenderScale;

        /// <summary>
        /// Field initialisers run before this body, so Root and Flags already exist when Flag and
        /// Valued add to them.
        /// </summary>
        public Table()
        {
            FrontEnd = Valued<string>("--frontend", "action|golf", "Which front end to build: the action games with the driving range, or the golf modes. [default: action]",
                FrontEndValue);
            // The lambda is needed because ParseSize returns a plain tuple, and a method group
            // does not convert to a delegate returning the nullable one.
            Size = Valued<(int, int)?>("--size", "WxH", "Window size in pixels, each side 64 to 16384. [default: 540x960 (portrait), or the size the window had when last closed]",
                v => ParseSize(v));
            Headless = Flag("--headless", "No window and no sound: the same frames in real time at the frame-rate target.");
            // The minimum of 1 also picks ParseInt's wording: 0 is refused with "at least 1" in
            // the message.
            Frames = Valued<int?>("--frames", "N", "Run N frames (at least 1), then exit. [default: until the window is closed]",
                v => ParseInt("--frames", v, 1, int.MaxValue));
            FramesAfter = Valued<string?>("--frames-after", "TEXT", "--frames counts from the frame in which a log line holding TEXT is written (a screenshot of a moment in play).",
                v => NonEmpty("--frames-after", v));
            Screenshot = Valued<string?>("--screenshot", "FILE.png", "With a window: save the last frame as PNG at exactly that path (directories are made).",
                ScreenshotValue);
            Prefs = Valued<string?>("--prefs", "FILE", "Preferences file. [default: $XDG_CONFIG_HOME/wristcade/prefs.json, else ~/.config/wristcade/prefs.json]",
                v => NonEmpty("--prefs", v));
            Log = Valued<string?>("--log", "FILE|-", "Log to a file (appended, every line with its level, rotated at 10 MB keeping three), or - for the console, which shows warnings and errors. [default: -]",
                v => NonEmpty("--log", v));
            Verbose = Flag("--verbose", "The console log shows every line, info lines too.");
            Lang = Valued<string?>("--lang", "en|zh", "Language of the texts, English or Chinese. [default: the language chosen in the settings, else the system's]",
                LangValue);
            // The default is read from a fresh WatchLinkSettings, the source Finish falls back to
            // as well, so the help text follows a change there.
            WatchListen = Valued<(string, int)?>("--watch-listen", "HOST:PORT", $"Where the desktop watch link listens (IPv6 as [::1]:47800). [default: {new WatchLinkSettings().Host}:{new WatchLinkSettings().Port}]",
                v => ParseEndpoint(v, "--watch-listen"));
            WatchTokenFile = Valued<string?>("--watch-token-file", "FILE", $"Token a watch must present (needed off loopback): the file's first line. ${TokenVariable} does the same; both keep the token out of the process list.",
                v => NonEmpty("--watch-token-file", v));
            WatchToken = Valued<string?>("--watch-token", "T", "The token on the command line (visible to other users in the process list); at least 16 characters however given.",
                v => NonEmpty("--watch-token", v));
            Phone = Flag("--phone", "Serve the phone page and its link over HTTPS and WSS on the local network, beside the loopback link; the open-watch tip shows the page's code.");
            // Nothing here switches the phone link on; Finish does so when it finds this value
            // set.
            PhoneListen = Valued<(string, int)?>("--phone-listen", "HOST:PORT", $"Where the phone link listens; turns --phone on. [default: {PhoneLinkSettings.DefaultHost}:{PhoneLinkSettings.DefaultPort}]",
                v => ParseEndpoint(v, "--phone-listen"));
            PhoneNewToken = Flag("--phone-new-token", "Make a new key for the phone link at this start (pages opened from older codes must scan again); turns --phone on.");
            Record = Valued<string?>("--record", "FILE", "Write every inbound watch text with its arrival time as JSON lines.",
                v => NonEmpty("--record", v));
            Replay = Valued<string?>("--replay", "FILE", "Play a recorded session back in place of a watch; no link listens.",
                v => NonEmpty("--replay", v));
            ExportSessions = Valued<string?>("--export-sessions", "DIR", "Write every stored range session as CSV and JSON into DIR, then exit (no window).",
                v => NonEmpty("--export-sessions", v));
            NoWatch = Flag("--no-watch", "No stand-in Java bridge: the watch bridge stays closed.");
            SimWatch = Flag("--sim-watch", "Start the in-app simulated watch after the scene is built (its keys are listed on screen).");
            // The whole int range is allowed, so a negative seed is good and ParseInt's message
            // speaks of no lower limit.
            Seed = Valued<int?>("--seed", "N", "Seed of every random draw. [default: a new one each run]",
                v => ParseInt("--seed", v, int.MinValue, int.MaxValue));
            FrameStats = Flag("--frame-stats", "Print the start-up moments as they happen and, at exit, the frame's figures.");
            Uncapped = Flag("--uncapped", "No frame-rate target: frames run as fast as they can, to measure what they cost.");
            SmoothingOption = Valued<Smoothing?>("--smoothing", "auto|fxaa|off", "Edge smoothing of the 3D view: auto is FXAA on a GPU and none on a software renderer. [default: auto]",
                v => SmoothingValue(v));
            RenderScale = Valued<float>("--render-scale", "auto|0.5-1", $"Scale the 3D view is drawn at before it is stretched to the window; auto steps down on a software renderer at a large window while frames miss the target. [default: auto]",
                RenderScaleValue);
            // Directives ("[diagram]" and the like) are not this program's; an argument in brackets is a value.
            Root.Directives.Clear();
        }

        /// <summary>
        /// Makes an option whose presence is its value, and registers it both with the parser and
        /// in Flags.
        /// </summary>
        Option<bool> Flag(string name, string description)
        {
            // With an arity of zero the flag does not swallow the word after it: in "--headless
            // true" the "true" is an argument of its own, which the parser refuses.
            var o = new Option<bool>(name) { Description = description, Arity = ArgumentArity.Zero };
            Root.Options.Add(o);
            Flags.Add(o);
            return o;
        }

        // A value option: given again, the last one counts (as the option always did).
        Option<T> Valued<T>(string name, string values, string description, Func<string, T> parse)
        {
            // OneOrMore lets the option be repeated, while AllowMultipleArgumentsPerToken = false
            // holds each use to one value. Both are needed for "last one counts": "--seed 1 --seed
            // 2" collects two tokens, and the parser below reads the 2.
            var o = new Option<T>(name)
            {
                Description = description,
                HelpName = values,
                Arity = ArgumentArity.OneOrMore,
                AllowMultipleArgumentsPerToken = false,
                CustomParser = r =>
                {
                    // The usage error becomes a parse error, so it reaches FullRead in the
                    // result's Errors. The default returned with it is not used, since FullRead
                    // throws before it reads values.
                    try { return parse(r.Tokens[^1].Value); }
                    catch (UsageException e) { r.AddError(e.Message); return default!; }
                },
            };
            Root.Options.Add(o);
            return o;
        }
    }

    /// <summary>The version <c>--version</c> prints.</summary>
    public static string Version
    {
        get
        {
            // An assembly without the attribute gives "0", so the result is not null.
            var v = typeof(CommandLine).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion ?? "0";
            // Build metadata after a '+' is cut: "1.2.0+abc" has its plus at index 5 and gives
            // "1.2.0". Without a plus the text is returned whole.
            int plus = v.IndexOf('+');
            return plus > 0 ? v[..plus] : v;
        }
    }

    /// <summary>The help text: usage, then every option with what it does, its values and its default.</summary>
    public static string HelpText()
    {
        // The text comes from really parsing "--help" and running the resulting action into a
        // StringWriter, so it shows the same table that FullRead parses with.
        var t = new Table();
        var output = new StringWriter();
        var r = t.Root.Parse(["--help"], Table.Parsing);
        // A fixed width keeps the wrapping independent of the terminal the program runs in.
        if (r.Action is System.CommandLine.Help.HelpAction help) help.MaxWidth = 110;
        r.Invoke(new InvocationConfiguration { Output = output });
        // The library's usage line carries the executable's file name, which depends on how the
        // program was started. Matching it together with " [options]" keeps other places where
        // that name may occur as they are.
        return output.ToString().Replace(AppName() + " [options]", "wristcade [options]", StringComparison.Ordinal)
            .TrimEnd() + Environment.NewLine + Environment.NewLine +
            "Options take their value after a space or an '=' (--size=1280x720). An unknown option or a bad value" + Environment.NewLine +
            "ends with one line on standard error and exit code 2." + Environment.NewLine;
    }

    static string AppName() => System.CommandLine.RootCommand.ExecutableName;

    /// <summary>Reads the arguments; <paramref name="ask"/> says whether help or the version was asked for instead of a run.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, out CommandLineAsk ask, Func<string, string?>? environment = null)
    {
        // Plain arguments are read here; anything else (help, an unknown name, a bad value) goes to the
        // full parser, which says it in its words. Loading and building that parser costs a start tens of ms.
        var given = QuickRead(args);
        // Null means "not read here", not "wrong": the full parser may still accept the line.
        if (given == null)
        {
            given = FullRead(args, out ask);
            // Help and version return before Finish, so no option rules are checked and no token
            // file is read. For the version the caller has to look at ask, as Help stays false.
            if (ask != CommandLineAsk.Run) return new DesktopOptions { Help = ask == CommandLineAsk.Help };
        }
        else ask = CommandLineAsk.Run;
        // Whichever reader filled it, the same Finish follows, so the rules between options cannot
        // differ between the two.
        return Finish(given, environment);
    }

    /// <summary>The arguments read by the full parser alone, as a run without the quick read would.</summary>
    internal static DesktopOptions ParseFull(IReadOnlyList<string> args, out CommandLineAsk ask, Func<string, string?>? environment = null)
    {
        // Skips QuickRead but shares the rest with Parse, so a difference between the two results
        // comes from the readers.
        var given = FullRead(args, out ask);
        return ask != CommandLineAsk.Run ? new DesktopOptions { Help = ask == CommandLineAsk.Help } : Finish(given, environment);
    }

    /// <summary>The values the command line gave, each as its option's parser read it.</summary>
    internal sealed class Given
    {
        /// <summary>
        /// Null means the option was not given, and Finish then keeps or works out the default.
        /// </summary>
        public string? FrontEnd, FramesAfter, Screenshot, Prefs, Log, Lang, WatchTokenFile, WatchToken, Record, Replay, ExportSessions;
        public (int, int)? Size;
        public bool Headless, NoWatch, SimWatch, Phone, PhoneNewToken, FrameStats, Uncapped, Verbose;
        public int? Frames, Seed;
        public (string, int)? WatchListen, PhoneListen;
        public Smoothing? Smoothing;
        /// <summary>
        /// 0 when left out or given as "auto"; accepted scales are above it.
        /// </summary>
        public float RenderScale;
    }

    /// <summary>The names the quick read takes: flags, then options with a value.</summary>
    internal static readonly string[] QuickFlags =
        ["--headless", "--verbose", "--phone", "--phone-new-token", "--no-watch", "--sim-watch", "--frame-stats", "--uncapped"];
    /// <summary>
    /// A name listed here must have a case in SetValue. That switch has no default, so a name
    /// without one would be accepted and its value silently dropped.
    /// </summary>
    internal static readonly string[] QuickValued =
        ["--frontend", "--size", "--frames", "--frames-after", "--screenshot", "--prefs", "--log", "--lang", "--watch-listen",
         "--watch-token-file", "--watch-token", "--phone-listen", "--record", "--replay", "--export-sessions", "--seed", "--smoothing", "--render-scale"];

    /// <summary>Every option name of the full parser's table.</summary>
    internal static IEnumerable<string> TableNames() => new Table().Root.Options.Select(o => o.Name).ToList();

    /// <summary>
    /// The arguments read without the full parser when each is a known option, a flag without a value, a
    /// value after '=' or in the next argument, and every value good; null for anything else.
    /// </summary>
    internal static Given? QuickRead(IReadOnlyList<string> args)
    {
        // No arguments at all skip the loop and return this object unset, which is a plain run
        // with defaults.
        var g = new Given();
        // One bit per index in QuickFlags: "--phone" at index 2 sets 4, and meeting it again finds
        // that bit set. An int has room for 32 flags.
        int flagsSeen = 0;
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            if (!a.StartsWith("--", StringComparison.Ordinal)) return null;
            // The first '=' splits name from value, so a value may hold more of them:
            // "--prefs=a=b" is the name "--prefs" with the value "a=b".
            int eq = a.IndexOf('=');
            string name = eq < 0 ? a : a[..eq];
            // The index serves twice: it tells whether the name is a flag, and it is the flag's
            // bit in flagsSeen.
            int flag = Array.IndexOf(QuickFlags, name);
            if (flag >= 0)
            {
                // A flag given twice is left to the full parser.
                if (eq >= 0 || (flagsSeen & (1 << flag)) != 0) return null;
                flagsSeen |= 1 << flag;
                SetFlag(g, name);
                continue;
            }
            // Unknown names stop here, and so do "--help" and "--version", which are in neither
            // list. The full parser then answers them.
            if (Array.IndexOf(QuickValued, name) < 0) return null;
            string value;
            // A value after '=' wins; otherwise the next argument is taken and i moves past it, so
            // that it is not read as an option itself. With no next argument the full parser
            // reports the missing value.
            if (eq >= 0) value = a[(eq + 1)..];
            else if (i + 1 < args.Count) value = args[++i];
            else return null;
            // A value with a leading '-' passes if it is "-" alone (the console for --log) or an
            // integer such as "-5" for --seed; an empty one is turned away.
            if (!PlainValue(value)) return null;
            // The error is dropped because the full parser reads the line again and words it. It
            // can also accept the line: in "--seed x --seed 2" it parses just the last value and
            // gives 2.
            try { SetValue(g, name, value); }
            catch (UsageException) { return null; }
        }
        return g;
    }

    // What the full parser could read as something else (an option, a bundle of short ones) is its to read.
    static bool PlainValue(string v) =>
        v.Length > 0 && (v[0] != '-' || v == "-" || int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _));

    /// <summary>
    /// Takes names already found in QuickFlags; a name without a case here would be ignored without
    /// an error.
    /// </summary>
    static void SetFlag(Given g, string name)
    {
        switch (name)
        {
            case "--headless": g.Headless = true; break;
            case "--verbose": g.Verbose = true; break;
            case "--phone": g.Phone = true; break;
            case "--phone-new-token": g.PhoneNewToken = true; break;
            case "--no-watch": g.NoWatch = true; break;
            case "--sim-watch": g.SimWatch = true; break;
            case "--frame-stats": g.FrameStats = true; break;
            case "--uncapped": g.Uncapped = true; break;
        }
    }

    /// <summary>
    /// Uses the same value parsers as the Table, with the same limits, so both readers accept the
    /// same values. A repeated option overwrites the earlier value, which makes the last one count
    /// here too.
    /// </summary>
    static void SetValue(Given g, string name, string v)
    {
        switch (name)
        {
            case "--frontend": g.FrontEnd = FrontEndValue(v); break;
            case "--size": g.Size = ParseSize(v); break;
            case "--frames": g.Frames = ParseInt("--frames", v, 1, int.MaxValue); break;
            case "--frames-after": g.FramesAfter = NonEmpty(name, v); break;
            case "--screenshot": g.Screenshot = ScreenshotValue(v); break;
            case "--prefs": g.Prefs = NonEmpty(name, v); break;
            case "--log": g.Log = NonEmpty(name, v); break;
            case "--lang": g.Lang = LangValue(v); break;
            case "--watch-listen": g.WatchListen = ParseEndpoint(v, name); break;
            case "--watch-token-file": g.WatchTokenFile = NonEmpty(name, v); break;
            case "--watch-token": g.WatchToken = NonEmpty(name, v); break;
            case "--phone-listen": g.PhoneListen = ParseEndpoint(v, name); break;
            case "--record": g.Record = NonEmpty(name, v); break;
            case "--replay": g.Replay = NonEmpty(name, v); break;
            case "--export-sessions": g.ExportSessions = NonEmpty(name, v); break;
            case "--seed": g.Seed = ParseInt("--seed", v, int.MinValue, int.MaxValue); break;
            case "--smoothing": g.Smoothing = SmoothingValue(v); break;
            case "--render-scale": g.RenderScale = RenderScaleValue(v); break;
        }
    }

    // Kept out of Parse so that a plain command line never loads the parser's assembly.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static Given FullRead(IReadOnlyList<string> args, out CommandLineAsk ask)
    {
        // Built before the flag check because that check needs the table's list of flags.
        var t = new Table();
        // A flag written with a value is said so plainly (the parser would call the value an unknown argument).
        foreach (var a in args)
        {
            // Arguments without the leading dashes get -1 and are skipped, so "a=b" as a value is
            // left alone. "--headless=1" has its '=' at index 10, and its name is looked up among
            // the flags.
            int eq = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            if (eq <= 0) continue;
            var name = a[..eq];
            if (t.Flags.Any(f => f.Name == name)) throw new UsageException($"{name} takes no value");
        }
        var r = t.Root.Parse(args, Table.Parsing);
        // The help case comes first and does not look at Errors, so help is shown whenever the
        // parser chose it. Version requires an error-free parse; a line with errors falls to Run
        // and so reaches the throw below.
        ask = r.Action switch
        {
            System.CommandLine.Help.HelpAction => CommandLineAsk.Help,
            System.CommandLine.Invocation.CommandLineAction when r.Errors.Count == 0 && args.Contains("--version") => CommandLineAsk.Version,
            _ => CommandLineAsk.Run,
        };
        if (ask != CommandLineAsk.Run) return new Given();
        // Just the first error is reported, which keeps the output to one line.
        if (r.Errors.Count > 0) throw new UsageException(Plain(r.Errors[0].Message, args));
        // GetValue gives the type's default for an option left out: null, false, or 0 for
        // RenderScale. An option not copied here would work in the quick read and be lost in the
        // full one.
        return new Given
        {
            FrontEnd = r.GetValue(t.FrontEnd),
            Size = r.GetValue(t.Size),
            Headless = r.GetValue(t.Headless),
            Frames = r.GetValue(t.Frames),
            FramesAfter = r.GetValue(t.FramesAfter),
            Screenshot = r.GetValue(t.Screenshot),
            Prefs = r.GetValue(t.Prefs),
            Log = r.GetValue(t.Log),
            Verbose = r.GetValue(t.Verbose),
            ExportSessions = r.GetValue(t.ExportSessions),
            Lang = r.GetValue(t.Lang),
            NoWatch = r.GetValue(t.NoWatch),
            SimWatch = r.GetValue(t.SimWatch),
            Record = r.GetValue(t.Record),
            Replay = r.GetValue(t.Replay),
            Seed = r.GetValue(t.Seed),
            FrameStats = r.GetValue(t.FrameStats),
            Uncapped = r.GetValue(t.Uncapped),
            Smoothing = r.GetValue(t.SmoothingOption),
            RenderScale = r.GetValue(t.RenderScale),
            WatchListen = r.GetValue(t.WatchListen),
            PhoneListen = r.GetValue(t.PhoneListen),
            Phone = r.GetValue(t.Phone),
            PhoneNewToken = r.GetValue(t.PhoneNewToken),
            WatchToken = r.GetValue(t.WatchToken),
            WatchTokenFile = r.GetValue(t.WatchTokenFile),
        };
    }

    // What depends on two options, the token file and the environment's token: the same for both readers.
    static DesktopOptions Finish(Given g, Func<string, string?>? environment)
    {
        // Starts from the defaults of DesktopOptions; the front end and the size are replaced when
        // given and otherwise stay as they are.
        var o = new DesktopOptions();
        if (g.FrontEnd is { } fe) o = o with { FrontEnd = fe };
        // SizeGiven lets the window code tell an asked-for size from the default one; without it
        // the size remembered from the last run is used.
        if (g.Size is var (w, h)) o = o with { Width = w, Height = h, SizeGiven = true };
        // Two values change form on the way: no smoothing choice becomes Auto, and a render scale
        // of 0 becomes null, while 0.75 stays 0.75.
        o = o with
        {
            Headless = g.Headless,
            Frames = g.Frames,
            FramesAfter = g.FramesAfter,
            Screenshot = g.Screenshot,
            PrefsPath = g.Prefs,
            LogPath = g.Log,
            Verbose = g.Verbose,
            ExportSessions = g.ExportSessions,
            Language = g.Lang,
            NoWatch = g.NoWatch,
            SimWatch = g.SimWatch,
            Record = g.Record,
            Replay = g.Replay,
            Seed = g.Seed,
            FrameStats = g.FrameStats,
            Uncapped = g.Uncapped,
            Smoothing = g.Smoothing ?? Smoothing.Auto,
            RenderScale = g.RenderScale is > 0 and var scale ? scale : null,
        };
        // Null until --watch-listen is given; the defaults are filled in at the end.
        string? host = null; int? port = null;
        if (g.WatchListen is var (wh, wp)) (host, port) = (wh, wp);
        // Null means no phone link. The three phone options build on one another in this order:
        // --phone gives the default endpoint, --phone-listen replaces the settings whole, and the
        // new key is set last, since replacing the settings after it would lose it.
        PhoneLinkSettings? phone = g.Phone ? new PhoneLinkSettings() : null;
        if (g.PhoneListen is var (ph, pp)) phone = new PhoneLinkSettings(ph, pp);
        // A new phone key is asked for with the phone link, which it turns on.
        if (g.PhoneNewToken) phone = (phone ?? new PhoneLinkSettings()) with { NewToken = true };
        string? token = g.WatchToken, tokenFile = g.WatchTokenFile;
        // The rules between options run one by one and the first one broken is thrown. They come
        // before the token file is read, so a contradictory line is refused without touching that
        // file.
        if (o.Headless && o.Screenshot != null) throw new UsageException("--screenshot needs a window: it cannot be used with --headless");
        if (o.NoWatch && o.SimWatch) throw new UsageException("--sim-watch needs the watch link: it cannot be used with --no-watch");
        if (o.Replay != null && (o.NoWatch || o.SimWatch)) throw new UsageException("--replay stands in for the watch: it cannot be used with --no-watch or --sim-watch");
        // Tests the settings built above rather than the --phone flag, so --phone-listen and
        // --phone-new-token fall under the same rule.
        if (phone != null && (o.NoWatch || o.Replay != null)) throw new UsageException("--phone needs the watch link: it cannot be used with --no-watch or --replay");
        // Full paths are compared so that two spellings of one path match: "a.json" and "./a.json"
        // are equal. Recording into the file being replayed would write over its own source.
        if (o.Replay != null && o.Record != null && Path.GetFullPath(o.Replay) == Path.GetFullPath(o.Record))
            throw new UsageException("--record must name another file than --replay");
        // Neither option takes precedence over the other; giving both is an error.
        if (token != null && tokenFile != null) throw new UsageException("give the watch token once: --watch-token or --watch-token-file");
        if (tokenFile != null) token = ReadTokenFile(tokenFile);
        // The environment is asked when neither option gave a token, so the command line wins. An
        // empty variable counts as unset. The delegate lets a caller supply its own variables;
        // null means the process environment.
        if (token == null && (environment ?? Environment.GetEnvironmentVariable)(TokenVariable) is { Length: > 0 } fromEnvironment) token = fromEnvironment;
        // The token itself never goes into a message.
        if (token != null && token.Length < WatchLinkSettings.MinTokenLength)
            throw new UsageException($"the watch token needs at least {WatchLinkSettings.MinTokenLength} characters, this one has {token.Length}");
        // Fills in the host and port when --watch-listen was left out. The token may still be null
        // here, which means that none was given.
        var def = new WatchLinkSettings();
        return o with { Watch = new WatchLinkSettings(host ?? def.Host, port ?? def.Port, token) { Phone = phone } };
    }

    /// <summary>Reads the arguments of a run; throws <see cref="UsageException"/> for unknown options and bad values.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args, Func<string, string?>? environment = null) =>
        Parse(args, out _, environment);

    // The parser's own messages, in the words of the program's others (no trailing full stop, which the caller adds).
    static string Plain(string message, IReadOnlyList<string> args)
    {
        // These prefixes match the library's English messages. One that reads differently falls
        // through to the last return and is shown in the library's own words.
        const string unknown = "Unrecognized command or argument '";
        if (message.StartsWith(unknown, StringComparison.Ordinal))
        {
            // Takes the closing quote and the full stop off together. "--sed" becomes "unknown
            // option --sed (did you mean --seed?)", while a word without a dash is called an
            // unexpected argument.
            var what = message[unknown.Length..].TrimEnd('.', '\'');
            return what.StartsWith('-') ? $"unknown option {what}" + Suggestion(what) : $"unexpected argument '{what}'";
        }
        // Same cutting as above, leaving the option's name: "--seed needs a value".
        const string missing = "Required argument missing for option: '";
        if (message.StartsWith(missing, StringComparison.Ordinal))
            return $"{message[missing.Length..].TrimEnd('.', '\'')} needs a value";
        // Reached with --version beside something else: the parse then has an error, so FullRead
        // did not take it as a request for the version.
        if (message.Contains("--version", StringComparison.Ordinal)) return "--version cannot be combined with other options";
        return message.TrimEnd('.');
    }

    // The nearest option name, for a typo.
    static string Suggestion(string typed)
    {
        // The value is cut off first, so that "--sed=5" is compared as "--sed" and its length does
        // not add to the distance.
        var name = typed.Split('=')[0];
        // Sorting is stable, so of two equally near names the one earlier in the table wins. The
        // nearest name is offered if it is within 3 edits and twice the edits do not exceed its
        // letters after the dashes: "--sed" to "--seed" is 1 edit, and 2 is within 4.
        var best = new Table().Root.Options.Select(o => o.Name).Where(n => n.StartsWith("--", StringComparison.Ordinal))
            .Select(n => (n, d: Distance(name, n))).OrderBy(x => x.d).First();
        // Close to a name, not just short: "--bogus" is three edits from "--log" and means nothing by it.
        return best.d <= 3 && 2 * best.d <= best.n.Length - 2 ? $" (did you mean {best.n}?)" : "";
    }

    /// <summary>
    /// The Levenshtein distance: the fewest single-character insertions, deletions and replacements
    /// that turn a into b. One row of the usual table is kept and overwritten for each character of
    /// a.
    /// </summary>
    static int Distance(string a, string b)
    {
        // After round i, d[j] is the distance between the first i characters of a and the first j
        // of b. The starting row is for an empty a, where reaching j characters takes j
        // insertions.
        var d = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) d[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            // prev carries the diagonal value, the previous row's d[j - 1], which the inner loop
            // has overwritten by the time it is needed. d[0] becomes i, as i deletions lead to an
            // empty b.
            int prev = d[0]; d[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                // Saved before the overwrite, because it is the diagonal for the next j.
                int cur = d[j];
                // d[j] still holds the previous row (a deletion), d[j - 1] already the new one (an
                // insertion), and prev the diagonal (a match or a replacement). For "sed" against
                // "seed" the last row ends as 3, 2, 1, 1, 1, so the distance is 1.
                d[j] = Math.Min(Math.Min(d[j] + 1, d[j - 1] + 1), prev + (a[i - 1] == b[j - 1] ? 0 : 1));
                prev = cur;
            }
        }
        return d[b.Length];
    }

    /// <summary>The first line of a token file, blanks around it taken off.</summary>
    static string ReadTokenFile(string path)
    {
        string text;
        try
        {
            // Never waits on what is there: a FIFO or a device is refused at once.
            using var f = Wristcade.Engine.Services.SafeFile.OpenRead(path, out var kind)
                ?? throw new IOException(kind == Wristcade.Engine.Services.SafeFile.Kind.Missing ? "no such file" : "not a regular file");
            // The length is checked before reading, so a large file named by mistake is not loaded
            // into memory.
            if (f.Length > 4096) throw new UsageException($"--watch-token-file '{path}' is too large for a token");
            using var reader = new StreamReader(f);
            text = reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // File errors of these kinds become a usage error naming the path and the reason, so a
            // missing file is reported like a bad value.
            throw new UsageException($"--watch-token-file cannot read '{path}': {e.Message}");
        }
        // Trim also removes the '\r' of a Windows line end: "abc\r\ndef" gives "abc".
        var token = text.Split('\n', 2)[0].Trim();
        // A blank first line is an error even when later lines hold text.
        return token.Length > 0 ? token : throw new UsageException($"--watch-token-file '{path}' holds no token");
    }

    /// <summary>
    /// Matches exactly, in lower case: "Golf" is refused.
    /// </summary>
    static string FrontEndValue(string v) =>
        v is "action" or "golf" ? v : throw new UsageException($"--frontend must be action or golf, not '{v}'");

    /// <summary>
    /// The ending may be in either case, so "shot.PNG" passes. Whether the place can be written
    /// shows when the file is saved.
    /// </summary>
    static string ScreenshotValue(string v) =>
        v.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? v : throw new UsageException($"--screenshot must name a .png file, not '{v}'");

    static string LangValue(string v) =>
        v is "en" or "zh" ? v : throw new UsageException($"--lang must be en or zh, not '{v}'");

    /// <summary>
    /// An option left out does not come through here; its null becomes Auto in Finish.
    /// </summary>
    static Smoothing SmoothingValue(string v) => v switch
    {
        "auto" => Smoothing.Auto,
        "fxaa" => Smoothing.Fxaa,
        "off" => Smoothing.Off,
        _ => throw new UsageException($"--smoothing must be auto, fxaa or off, not '{v}'"),
    };

    // auto reads as 0, as the option left out does.
    static float RenderScaleValue(string v)
    {
        if (v == "auto") return 0;
        // Written as "not within the range" because float.TryParse accepts "NaN", for which every
        // comparison is false: this form refuses it, while "below or above" would let it through.
        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) || !(scale >= RenderScaler.Lowest && scale <= 1))
            throw new UsageException($"--render-scale must be auto or a number from {RenderScaler.Lowest:0.0#} to 1, not '{v}'");
        return scale;
    }

    /// <summary>
    /// The quick read turns empty values away beforehand, so this error reaches the user by way of
    /// the full parser.
    /// </summary>
    static string NonEmpty(string name, string v) =>
        v.Length == 0 ? throw new UsageException($"{name} needs a non-empty value") : v;

    /// <summary>
    /// Reads digits with an optional leading sign, whatever the system's culture. Blanks, decimals
    /// and numbers too large for an int fail the parse; min and max are both allowed values.
    /// </summary>
    static int ParseInt(string name, string v, int min, int max)
    {
        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) || n < min || n > max)
            throw new UsageException(min > 0 ? $"{name} needs a whole number of at least {min}, not '{v}'" : $"{name} needs a whole number, not '{v}'");
        return n;
    }

    /// <summary>
    /// Gives width, then height. "1280X720" reads as (1280, 720), while "1x2x3" splits into three
    /// parts and is refused.
    /// </summary>
    public static (int w, int h) ParseSize(string v)
    {
        var parts = v.Split('x', 'X');
        // NumberStyles.None allows digits alone, so signs and blanks fail before the range is
        // looked at.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
            return (w, h);
        throw new UsageException($"--size needs WxH with each side from 64 to 16384 pixels, not '{v}'");
    }

    /// <summary>HOST:PORT, with an IPv6 host in brackets ([::1]:47800); <paramref name="option"/> names it in errors.</summary>
    public static (string host, int port) ParseEndpoint(string v, string option = "--watch-listen")
    {
        string host, portText;
        if (v.StartsWith('['))
        {
            // Brackets mark where the host ends, as an IPv6 address holds colons of its own. In
            // the sample with port 47800 the closing bracket is at index 4, the host is what lies
            // between, and the port starts at index 6.
            int close = v.IndexOf(']');
            // The tests are ordered so that the character after the bracket is read when there is
            // one. Text between the bracket and the colon is refused.
            if (close < 0 || close + 1 >= v.Length || v[close + 1] != ':') throw new UsageException($"{option} needs HOST:PORT, not '{v}'");
            host = v[1..close];
            portText = v[(close + 2)..];
            if (!IPAddress.TryParse(host, out _)) throw new UsageException($"{option} has a bad IPv6 address '{host}'");
        }
        else
        {
            // Exactly one colon is allowed, and not in first place. An IPv6 address without
            // brackets has several and is refused here, since its last group could be taken for
            // the port.
            int colon = v.LastIndexOf(':');
            if (colon <= 0 || v.IndexOf(':') != colon) throw new UsageException($"{option} needs HOST:PORT, not '{v}'");
            host = v[..colon];
            portText = v[(colon + 1)..];
        }
        // Digits alone are accepted, so an empty port or a signed one fails with the same message
        // as one out of range.
        if (!int.TryParse(portText, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port is < 1 or > 65535)
            throw new UsageException($"{option} needs a port from 1 to 65535, not '{portText}'");
        if (host.Length == 0 || host.Any(char.IsWhiteSpace)) throw new UsageException($"{option} needs a host, not '{host}'");
        // The host is checked for its form; no name is looked up here, so one that does not
        // resolve passes this point.
        return (host, port);
    }
}

