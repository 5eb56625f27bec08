namespace Wristcade.Desktop;

/// <summary>What a command line asks the program to do before anything else: run, or print help or the version.</summary>
public enum CommandLineAsk { Run, Help, Version }
