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
