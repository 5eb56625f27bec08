using System.Text;

namespace Wristcade.Desktop.WatchLink;

/// <summary>
/// The phone page's files, built into the app, by the path the phone link serves each at. Only
/// these paths are served: a request names one of them, never a file.
/// </summary>
public static class PhonePage
{
    /// <summary>The page itself.</summary>
    public const string Path = "/phone";

    static readonly Dictionary<string, (string Type, byte[] Body)> Files = Load();

    static Dictionary<string, (string, byte[])> Load()
    {
        var files = new Dictionary<string, (string, byte[])>(StringComparer.Ordinal);
        var asm = typeof(PhonePage).Assembly;
        foreach (var name in asm.GetManifestResourceNames())
        {
            if (!name.StartsWith("phone/", StringComparison.Ordinal)) continue;
            using var s = asm.GetManifestResourceStream(name)!;
            using var m = new MemoryStream();
            s.CopyTo(m);
            string file = name["phone/".Length..];
            string type = System.IO.Path.GetExtension(file) switch
            {
                ".html" => "text/html; charset=utf-8",
                ".css" => "text/css; charset=utf-8",
                _ => "text/javascript; charset=utf-8",
            };
            files[file == "phone.html" ? Path : Path + "/" + file] = (type, m.ToArray());
        }
        return files;
    }

    /// <summary>The file served at <paramref name="path"/> (the page also at "/phone/").</summary>
    public static bool TryGet(string path, out string contentType, out byte[] body)
    {
        if (path == Path + "/") path = Path;
        if (Files.TryGetValue(path, out var f)) { (contentType, body) = f; return true; }
        (contentType, body) = ("", []);
        return false;
    }

    /// <summary>The text of one file by its name ("protocol.mjs", "phone.html").</summary>
    public static string Text(string file) =>
        TryGet(file == "phone.html" ? Path : Path + "/" + file, out _, out var body) ? Encoding.UTF8.GetString(body) : throw new FileNotFoundException(file);

    /// <summary>
    /// What the page may load and who may show it: its own files, its link (wss:), the blank icon
    /// (data:), inside no other page. It has no inline script or style.
    /// </summary>
    public const string ContentSecurityPolicy =
        "default-src 'self'; connect-src 'self' wss:; img-src 'self' data:; frame-ancestors 'none'; base-uri 'none'; form-action 'none'";

    /// <summary>A whole answer: the file, not to be kept by the browser (a new app serves a new page),
    /// shown in no frame and read only as the type it is sent as.</summary>
    public static byte[] Response(string contentType, byte[] body) =>
        HttpResponse.Make(200, $"Content-Type: {contentType}\r\nCache-Control: no-store\r\nX-Frame-Options: DENY\r\n"
            + $"Content-Security-Policy: {ContentSecurityPolicy}\r\nX-Content-Type-Options: nosniff\r\nReferrer-Policy: no-referrer\r\n", body);
}
