using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Wristcade.Engine;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The phone link's own certificate: phones give motion sensors only to secure pages, so the page
/// and its link go over TLS with a self-signed certificate, made on first use and kept (with its key,
/// readable by the user alone) in the config directory. A file that cannot be read, or a certificate
/// that has run out, is replaced, with one log line.
/// </summary>
public static class PhoneCertificate
{
    /// <summary>File name of the certificate in the config directory.</summary>
    public const string FileName = "phone-link.pfx";

    /// <summary>Days a new certificate lasts: phones refuse server certificates that last longer than 825.</summary>
    public const int LifetimeDays = 800;

    /// <summary>A certificate this close to its end is replaced rather than used.</summary>
    static readonly TimeSpan Margin = TimeSpan.FromDays(7);

    /// <summary>Where the certificate is kept unless told otherwise: beside the preferences.</summary>
    public static string DefaultPath() => Path.Combine(Path.GetDirectoryName(Prefs.DefaultPath())!, FileName);

    /// <summary>
    /// The certificate at <paramref name="path"/>, or a new one kept there. A new one names
    /// <paramref name="addresses"/> (with localhost and loopback). When it cannot be stored, it serves
    /// this session only, with one error line.
    /// </summary>
    public static X509Certificate2 LoadOrCreate(string path, Log log, IEnumerable<IPAddress> addresses)
    {
        string? why = null;
        if (File.Exists(path))
        {
            try
            {
                var cert = X509CertificateLoader.LoadPkcs12FromFile(path, null, X509KeyStorageFlags.EphemeralKeySet);
                var now = DateTime.Now;
                if (!cert.HasPrivateKey) why = "has no key";
                else if (cert.NotAfter - Margin < now || cert.NotBefore > now.AddDays(1)) why = $"is not valid now (until {cert.NotAfter:yyyy-MM-dd})";
                if (why == null) return cert;
                cert.Dispose();
            }
            catch (CryptographicException e) { why = "cannot be read (" + e.Message.Trim() + ")"; }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = "cannot be read (" + e.Message + ")"; }
        }

        var pfx = Create(addresses);
        try
        {
            Store(path, pfx);
            log.Info(why == null
                ? $"watch link: made a certificate for the phone link, kept in {path}"
                : $"watch link: the phone link's certificate {path} {why}; made a new one");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"watch link: the phone link's certificate cannot be kept in {path} ({e.Message}); this session uses a new one, so phones will ask again next time");
        }
        return X509CertificateLoader.LoadPkcs12(pfx, null, X509KeyStorageFlags.EphemeralKeySet);
    }

    /// <summary>A new self-signed server certificate as PKCS#12 bytes (no password).</summary>
    public static byte[] Create(IEnumerable<IPAddress> addresses)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var req = new CertificateRequest("CN=Wristcade phone link", key, HashAlgorithmName.SHA256);
        req.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, true));
        req.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, true));
        req.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], false));   // server auth
        var names = new SubjectAlternativeNameBuilder();
        names.AddDnsName("localhost");
        foreach (var ip in addresses.Append(IPAddress.Loopback).Append(IPAddress.IPv6Loopback).Distinct()) names.AddIpAddress(ip);
        req.CertificateExtensions.Add(names.Build());
        var now = DateTimeOffset.UtcNow;
        using var cert = req.CreateSelfSigned(now.AddDays(-1), now.AddDays(LifetimeDays));
        return cert.Export(X509ContentType.Pkcs12);
    }

    /// <summary>Writes beside the old file, readable by the user alone, then renames over it, so a
    /// crash leaves the old certificate or the new one, never half of one.</summary>
    static void Store(string path, byte[] pfx)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var temp = full + ".tmp";
        File.Delete(temp);   // a left-over could keep wider rights than a new file gets
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var f = new FileStream(temp, options)) f.Write(pfx);
        File.Move(temp, full, overwrite: true);
    }
}
