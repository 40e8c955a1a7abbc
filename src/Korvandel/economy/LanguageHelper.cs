// Placeholder until localisation lands: a text key stands for its own text.

/// <summary>Localised interface texts.</summary>
public sealed class LanguageHelper : Global.Singleton<LanguageHelper>
{
    public string Get(string key) => key;
}
