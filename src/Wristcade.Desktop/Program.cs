using Wristcade.Desktop;

// The command line, what it asks for without a game (help, version, export, no display), then the host.
DesktopOptions options;
CommandLineAsk ask;
try { options = CommandLine.Parse(args, out ask); }
catch (UsageException e)
{
    Console.Error.WriteLine($"wristcade: {e.Message}. {CommandLine.HelpPointer}");
    return 2;
}
if (ask == CommandLineAsk.Help) { Console.Write(CommandLine.HelpText()); return 0; }
if (ask == CommandLineAsk.Version) { Console.WriteLine($"wristcade {CommandLine.Version}"); return 0; }
if (options.ExportSessions != null) return SessionExport.Run(options.ExportSessions);
if (!options.Headless && NoDisplay.Missing()) return NoDisplay.Handle(args, options);

if (DesktopSession.Open(options, out int refused) is not { } session) return refused;
return options.Headless ? HeadlessHost.Run(session) : new DesktopHost(session).Run();
