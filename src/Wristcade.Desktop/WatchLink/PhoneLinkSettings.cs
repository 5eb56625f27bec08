namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// Where the phone link listens: the phone page and its link over HTTPS and WSS, with the certificate
/// kept at <see cref="CertificatePath"/>. It always asks for the watch token; without one given, it
/// uses its own, made once and kept at <see cref="TokenPath"/>, which the page's code carries.
/// </summary>
public sealed record PhoneLinkSettings(string Host = PhoneLinkSettings.DefaultHost, int Port = PhoneLinkSettings.DefaultPort, string? CertificatePath = null)
{
    public const string DefaultHost = "0.0.0.0";
    public const int DefaultPort = 47801;

    public string Certificate => CertificatePath ?? PhoneCertificate.DefaultPath();

    /// <summary>Where the link's own token is kept, when no watch token is given: beside the certificate.</summary>
    public string TokenPath => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Certificate))!, PhoneToken.FileName);

    /// <summary>Make a new kept token this start (<c>--phone-new-token</c>): codes scanned before no longer work.</summary>
    public bool NewToken { get; init; }
}
