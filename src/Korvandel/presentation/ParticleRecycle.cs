// Placeholder until effect budgets land: holds the return path only; plays, times and recycles nothing.

/// <summary>One-shot effect that goes back to the template pool when it has played.</summary>
public class ParticleRecycle : Behaviour
{
    /// <summary>Template path the effect returns to; empty means it is destroyed instead.</summary>
    public string templateId = string.Empty;

    public void LogTemplateId(string path)
    {
        templateId = path;
    }

    /// <summary>Starts the effect where it stands.</summary>
    public void Init(Transform? target)
    {
    }
}
