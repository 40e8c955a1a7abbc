namespace Korvandel.Tests.determinism;

/// <summary>
/// Passes every call to the real battle driver and lets a test peer watch or hold its frames:
/// <paramref name="held"/> keeps a frame from being attempted, <paramref name="afterFrame"/> runs
/// after a frame's logic ran, <paramref name="afterUpload"/> after its inputs went up, <paramref name="beforeUpload"/> just before.
/// </summary>
internal sealed class HookedDriver(GameLogic inner, Func<bool>? held = null, Action? afterFrame = null, Action? afterUpload = null, Action? beforeUpload = null) : ILockStepDriver
{
    private readonly ILockStepDriver driver = inner;

    public bool IsBattleRunning => driver.IsBattleRunning;

    public void RelayFrameOnHost() => driver.RelayFrameOnHost();

    public bool OnFrameLockLogic()
    {
        if (held?.Invoke() == true || !driver.OnFrameLockLogic())
            return false;
        afterFrame?.Invoke();
        return true;
    }

    public void UpLoadNowFrameInput()
    {
        beforeUpload?.Invoke();
        driver.UpLoadNowFrameInput();
        afterUpload?.Invoke();
    }

    public void UpdateRender(float interpolation, int speedscale, bool logicUpdated) => driver.UpdateRender(interpolation, speedscale, logicUpdated);
}
