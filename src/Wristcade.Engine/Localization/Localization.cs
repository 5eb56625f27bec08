using System.Globalization;

namespace Wristcade.Engine;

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
    public LocalizationTable Add(string term, string en, string zh, bool _ = true) => Add(term, "en", en).Add(term, "zh", zh);

    public bool TryGet(string term, string language, out string text)
    {
        text = "";
        return _terms.TryGetValue(term, out var byLang) && byLang.TryGetValue(language, out text!);
    }

    public IEnumerable<string> Terms => _terms.Keys;

    public IEnumerable<string> AllTexts => _terms.Values.SelectMany(d => d.Values);
}

/// <summary>The language in use and its table; a missing term shows the term itself.</summary>
public sealed class Localization
{
    public LocalizationTable Table { get; set; } = new();

    /// <summary>Language code, "en" or "zh".</summary>
    public string Language { get; set; } = SystemLanguage();

    /// <summary>Bumped when the language changes, so shown texts refresh.</summary>
    public int Version { get; private set; }

    public void SetLanguage(string language) { Language = language; Version++; }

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
        var lang = Environment.GetEnvironmentVariable("LANG") ?? "";
        if (lang.StartsWith("zh", StringComparison.OrdinalIgnoreCase)) return "zh";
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
