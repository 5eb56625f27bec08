using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Wristcade.Engine.Services;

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
        try
        {
            // Read without waiting on what is there: a FIFO or a device is no certificate.
            using var file = SafeFile.OpenRead(path, out var kind);
            if (kind == SafeFile.Kind.NotRegular) why = "is not a regular file";
            else if (file != null)
            {
                var bytes = file.Length <= MaxFileBytes ? new byte[file.Length] : null;
                if (bytes == null) why = "is too large to be a certificate";
                else
                {
                    file.ReadExactly(bytes);
                    var cert = X509CertificateLoader.LoadPkcs12(bytes, null, X509KeyStorageFlags.EphemeralKeySet);
                    var now = DateTime.Now;
                    if (!cert.HasPrivateKey) why = "has no key";
                    else if (cert.NotAfter - Margin < now || cert.NotBefore > now.AddDays(1)) why = $"is not valid now (until {cert.NotAfter:yyyy-MM-dd})";
                    if (why == null)
                    {
                        KeepPrivate(file.SafeFileHandle, path, log);
                        return cert;
                    }
                    cert.Dispose();
                }
            }
        }
        catch (CryptographicException e) { why = "cannot be read (" + e.Message.Trim() + ")"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { why = "cannot be read (" + e.Message + ")"; }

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

    /// <summary>A PKCS#12 file of ours is a few kilobytes.</summary>
    const long MaxFileBytes = 1 << 20;

    /// <summary>The key is the user's alone: a file found readable by others is made so again, with one line.</summary>
    static void KeepPrivate(Microsoft.Win32.SafeHandles.SafeFileHandle handle, string path, Log log)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(handle);
        const UnixFileMode others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
            | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;
        if ((mode & others) == 0) return;
        try
        {
            File.SetUnixFileMode(handle, mode & ~others);
            log.Info($"watch link: the phone link's certificate {path} was readable by others; it is now the user's alone");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"watch link: the phone link's certificate {path} is readable by others and cannot be made private ({e.Message})");
        }
    }

    /// <summary>Writes a new file beside the old one, readable by the user alone, then renames over it,
    /// so a crash leaves the old certificate or the new one, never half of one. The new file is made
    /// exclusively (never through a link), and it is removed again when the rename fails (a folder at
    /// the path), so the key is never left behind.</summary>
    static void Store(string path, byte[] pfx)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (Directory.Exists(full)) throw new IOException($"{Path.GetFileName(full)} is a folder");
        var temp = full + ".tmp";
        try
        {
            using (var f = SafeFile.CreateNew(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite)) f.Write(pfx);
            File.Move(temp, full, overwrite: true);
        }
        catch (Exception)
        {
            try { if (SafeFile.NameKindOf(temp) == SafeFile.Kind.Regular) File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
