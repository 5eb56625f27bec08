using System.Globalization;
using System.Text;
using System.Text.Json;
using CsvHelper;

namespace Wristcade.Game.History;

/// <summary>
/// Writes sessions for other software: CSV (RFC 4180, a header row, one row per shot, yards with one
/// decimal, invariant culture) and JSON, one file each per session, named after the session.
/// </summary>
public static class ShotExport
{
    public static readonly string[] Columns =
        ["time", "yards", "source", "carry", "total", "apex", "offline", "rest_x", "rest_y", "rest_z", "flight"];

    /// <summary>Writes <paramref name="session"/> into <paramref name="folder"/>; returns the two paths.</summary>
    public static (string Csv, string Json) Write(ShotSession session, string folder)
    {
        Directory.CreateDirectory(folder);
        var stem = Path.GetFileNameWithoutExtension(session.Id);
        var csv = Path.Combine(folder, stem + ".csv");
        var json = Path.Combine(folder, stem + ".json");
        File.WriteAllText(csv, Csv(session), new UTF8Encoding(false));
        File.WriteAllText(json, Json(session), new UTF8Encoding(false));
        return (csv, json);
    }

    /// <summary>Every readable session of <paramref name="store"/> into <paramref name="folder"/>; returns how many.</summary>
    public static int WriteAll(ShotSessionStore store, string folder)
    {
        int n = 0;
        foreach (var id in store.SessionIds())
        {
            if (store.Read(id) is not { } s) continue;
            Write(s, folder);
            n++;
        }
        return n;
    }

    public static string Csv(ShotSession session)
    {
        using var text = new StringWriter(CultureInfo.InvariantCulture);
        // RFC 4180 is the writer's own default: CRLF records, quotes where a field needs them.
        using (var csv = CsvWriter.Create(text, null, leaveOpen: true))
        {
            csv.WriteRecord(Columns);
            foreach (var s in InSwingOrder(session))
                csv.WriteRecord([
                    s.Time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
                    Yd(s.Yards), s.Source.ToString(), Yd(s.Carry), Yd(s.Total), Yd(s.Apex), Yd(s.Offline),
                    Yd(s.Rest.X), Yd(s.Rest.Y), Yd(s.Rest.Z), s.Flight,
                ]);
        }
        return text.ToString();
    }

    public static string Json(ShotSession session)
    {
        var shots = InSwingOrder(session).Select(s => new Dictionary<string, object>
        {
            ["time"] = s.Time.UtcDateTime.ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
            ["yards"] = Round(s.Yards), ["source"] = s.Source.ToString(),
            ["carry"] = Round(s.Carry), ["total"] = Round(s.Total), ["apex"] = Round(s.Apex), ["offline"] = Round(s.Offline),
            ["rest"] = new[] { Round(s.Rest.X), Round(s.Rest.Y), Round(s.Rest.Z) }, ["flight"] = s.Flight,
        }).ToList();
        var stats = ShotStats.Of(session.Shots);
        var doc = new Dictionary<string, object>
        {
            ["session"] = Path.GetFileNameWithoutExtension(session.Id),
            ["started"] = session.Started.UtcDateTime.ToString("o", CultureInfo.InvariantCulture),
            ["range"] = session.Range,
            ["averages"] = new Dictionary<string, object>
            {
                ["carry"] = Round(stats.Carry.Mean), ["carrySd"] = Round(stats.Carry.StdDev),
                ["total"] = Round(stats.Total.Mean), ["totalSd"] = Round(stats.Total.StdDev),
                ["offline"] = Round(stats.Offline.Mean), ["offlineSd"] = Round(stats.Offline.StdDev),
            },
            ["shots"] = shots,
        };
        return JsonSerializer.Serialize(doc, new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>The shots in the order they were swung (a file holds them in the order they came to rest).</summary>
    static IEnumerable<ShotRecord> InSwingOrder(ShotSession session) => session.Shots.OrderBy(s => s.Time);

    static string Yd(float v) => (float.IsFinite(v) ? v : 0).ToString("0.0", CultureInfo.InvariantCulture);
    static double Round(float v) => float.IsFinite(v) ? Math.Round(v, 1) : 0;
}
