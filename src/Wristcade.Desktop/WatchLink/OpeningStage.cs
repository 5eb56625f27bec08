namespace Wristcade.Desktop.WatchLink;

/// <summary>How far an opening has come: connected, its TLS hello whole (the phone link), its TLS done.</summary>
public enum OpeningStage { Connected, Hello, Secure }
