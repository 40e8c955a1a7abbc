// Placeholder until the presentation's focus notifier lands: it keeps the callback but nothing reports focus changes yet.

/// <summary>Tells one callback when the application loses (false) or regains (true) focus.</summary>
public sealed class FocusHandler : Global.SceneSingleton<FocusHandler>
{
    public Action<bool>? focusCallback;

    public void SetCallback(Action<bool>? callback) => focusCallback = callback;

    public void Reset() => focusCallback = null;
}
