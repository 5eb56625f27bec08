using System.Globalization;

namespace Wristcade.Engine.Languages;

/// <summary>The language in use and its table; a missing term shows the term itself.</summary>
public sealed class Localization
{
    LocalizationTable _table = new();
    string _language = SystemLanguage();

    /// <summary>The table in use; replacing it refreshes shown texts.</summary>
    public LocalizationTable Table { get => _table; set { _table = value ?? new(); Version++; } }

    /// <summary>Language code, "en" or "zh" ("zh-CN", "zh_TW.UTF-8" and the like are taken as "zh").</summary>
    public string Language { get => _language; set => SetLanguage(value); }

    /// <summary>Bumped when the language or table changes, so shown texts refresh.</summary>
    public int Version { get; private set; }

    public void SetLanguage(string language)
    {
        var code = Normalize(language);
        if (code == _language) return;
        _language = code;
        Version++;
    }

    /// <summary>The two-letter code of a language or locale name; "en" when empty.</summary>
    public static string Normalize(string? language)
    {
        var s = (language ?? "").Trim();
        int cut = s.IndexOfAny(['-', '_', '.', '@']);
        if (cut >= 0) s = s[..cut];
        return s.Length == 0 ? "en" : s.ToLowerInvariant();
    }

    /// <summary>The text of a term in the current language, then in English, else the term itself.</summary>
    public string Get(string term)
    {
        if (Table.TryGet(term, Language, out var t)) return t;
        if (Language != "en" && Table.TryGet(term, "en", out t)) return t;
        return term;
    }

    /// <summary>"zh" when the system's language is Chinese, else "en".</summary>
    public static string SystemLanguage()
    {
        // The POSIX order: LC_ALL overrides LC_MESSAGES, which overrides LANG.
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var v = Environment.GetEnvironmentVariable(name);
            if (string.IsNullOrEmpty(v)) continue;
            if (v is "C" or "POSIX" || v.StartsWith("C.", StringComparison.Ordinal)) break;
            return Normalize(v) == "zh" ? "zh" : "en";
        }
        return CultureInfo.CurrentUICulture.TwoLetterISOLanguageName == "zh" ? "zh" : "en";
    }
}

