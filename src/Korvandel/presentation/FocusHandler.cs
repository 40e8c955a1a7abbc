/// <summary>
/// Relays the application's focus changes to one callback (false: focus lost, true: regained), with a log
/// line each time. The battle sets a callback that pauses on loss and resumes on gain.
/// </summary>
public sealed class FocusHandler : Global.SceneSingleton<FocusHandler>
{
    public const string FocusGainedLog = "应用程序获得焦点，再次进入应用";
    public const string FocusLostLog = "应用程序失去焦点，切出应用";

    public Action<bool>? focusCallback;

    private Action<bool>? listener;

    public void SetCallback(Action<bool>? callback) => focusCallback = callback;

    public void Reset() => focusCallback = null;

    protected override void Awake()
    {
        base.Awake();
        if (GameObject.IsDestroyed)
            return;
        listener = OnApplicationFocus;
        Application.FocusChanged += listener;
    }

    protected override void OnDestroy()
    {
        if (listener != null)
            Application.FocusChanged -= listener;
    }

    private void OnApplicationFocus(bool focus)
    {
        Log.Info(focus ? FocusGainedLog : FocusLostLog);
        focusCallback?.Invoke(focus);
    }
}
