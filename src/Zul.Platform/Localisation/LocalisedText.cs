using Zul.Platform.UI;

namespace Zul.Platform;

/// <summary>Keeps the Text on its object showing a key's text in the current language (re-rendered on every change).</summary>
public sealed class LocalisedText : Behaviour
{
    string key = "";
    object[] args = [];

    public string Key
    {
        get => key;
        set { key = value ?? ""; Apply(); }
    }

    /// <summary>Values for {0}, {1}... in the text.</summary>
    public object[] Args
    {
        get => args;
        set { args = value ?? []; Apply(); }
    }

    public override void OnEnable()
    {
        Localisation.LanguageChanged += OnLanguage;
        Apply();
    }

    public override void OnDisable() => Localisation.LanguageChanged -= OnLanguage;

    public override void OnDestroy() => Localisation.LanguageChanged -= OnLanguage;

    void OnLanguage(string code)
    {
        if (!IsDestroyed) Apply();
    }

    /// <summary>Writes the text now.</summary>
    public void Apply()
    {
        if (key.Length == 0 || IsDestroyed || Owner is null) return;
        if (GetComponent<Text>() is not { } t) return;
        t.MirrorForRightToLeft = true;
        t.Value = args.Length == 0 ? Localisation.Get(key) : Localisation.Format(key, args);
    }
}
