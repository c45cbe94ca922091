using MotoKestrel.Engine;
using MotoKestrel.Engine.UI;

namespace MotoKestrel.Game;

/// <summary>
/// Keeps a label on a key of <see cref="Strings"/> (with the numbers filled into it): the text is
/// written when the label is shown and again as soon as the language changes, so an open screen is
/// re-labelled when the player switches language in the settings.
/// </summary>
public sealed class Localized : Component
{
    public string key = "";
    [NonSerialized] public object?[] args = Array.Empty<object?>();

    private Text? _text;
    private string? _applied;

    /// <summary>Puts <paramref name="t"/> on a key (adding the component on first use) and writes its text now.</summary>
    public static Localized Set(Text t, string key, params object?[] args)
    {
        var l = t.gameObject.GetComponent<Localized>() ?? t.gameObject.AddComponent<Localized>();
        l._text = t;
        l.key = key;
        l.args = args;
        l.Apply();
        return l;
    }

    /// <summary>Lets a label show a literal text from now on (a number, a name).</summary>
    public static void Release(Text t, string literal)
    {
        if (t.gameObject.GetComponent<Localized>() is { } l) l.key = "";
        t.text = literal;
    }

    /// <summary>Writes the key's text in the current language.</summary>
    public void Apply()
    {
        _text ??= gameObject.GetComponent<Text>();
        var lang = Strings.Language;
        _applied = lang;
        if (_text is null || key.Length == 0) return;
        var s = Strings.Format(key, lang, args);
        if (_text.text != s) _text.text = s;
    }

    protected override void OnShown() => Apply();

    protected internal override void OnFrame()
    {
        if (!ReferenceEquals(_applied, Strings.Language)) Apply();
    }
}
