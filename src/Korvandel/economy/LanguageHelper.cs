// Placeholder until localisation lands: a text key stands for its own text.

/// <summary>Localised interface texts.</summary>
public sealed class LanguageHelper : Global.Singleton<LanguageHelper>
{
    public void Init() { }
    public void Reset() { }

    public string Get(string key) => key;
}
