using System.Globalization;
using Wristcade.Engine.SceneGraph;
using Wristcade.Engine.UI;

namespace Wristcade.Engine.Languages;

/// <summary>Terms to texts per language ("en", "zh", ...).</summary>
public sealed class LocalizationTable
{
    readonly Dictionary<string, Dictionary<string, string>> _terms = new(StringComparer.Ordinal);

    public LocalizationTable Add(string term, string language, string text)
    {
        if (!_terms.TryGetValue(term, out var byLang)) _terms[term] = byLang = new(StringComparer.Ordinal);
        byLang[language] = text;
        return this;
    }

    /// <summary>Adds an English and a Chinese text for a term.</summary>
    public LocalizationTable AddTexts(string term, string en, string zh) => Add(term, "en", en).Add(term, "zh", zh);

    /// <summary>Languages that have at least one text.</summary>
    public IEnumerable<string> Languages => _terms.Values.SelectMany(d => d.Keys).Distinct();

    public bool TryGet(string term, string language, out string text)
    {
        text = "";
        return _terms.TryGetValue(term, out var byLang) && byLang.TryGetValue(language, out text!);
    }

    public IEnumerable<string> Terms => _terms.Keys;

    public IEnumerable<string> AllTexts => _terms.Values.SelectMany(d => d.Values);

    /// <summary>Every text that shows in <paramref name="language"/>: its own, else the English one.</summary>
    public IEnumerable<string> TextsOf(string language)
    {
        foreach (var byLang in _terms.Values)
            if (byLang.TryGetValue(language, out var t) || byLang.TryGetValue("en", out t)) yield return t;
    }
}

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

/// <summary>Shows the text of its term on the text component of the same object.</summary>
public sealed class Localize : Component
{
    string _term = "";
    int _shownVersion = -1;
    string _shownTerm = "";

    public string Term { get => _term; set => SetTerm(value); }

    public void SetTerm(string term)
    {
        _term = term;
        Refresh();
    }

    protected internal override void OnEnable() => Refresh();

    protected internal override void LateUpdate()
    {
        if (_shownVersion != Engine.Localization.Version || !ReferenceEquals(_shownTerm, _term)) Refresh();
    }

    void Refresh()
    {
        if (GameObject.GetComponent<UIText>() is not { } text) return;
        text.Text = Engine.Localization.Get(_term);
        _shownVersion = Engine.Localization.Version;
        _shownTerm = _term;
    }
}
