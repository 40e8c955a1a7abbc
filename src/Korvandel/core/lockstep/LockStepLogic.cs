/// <summary>What the fixed-step clock calls back into: the battle driver.</summary>
internal interface ILockStepDriver
{
    bool IsBattleRunning { get; }
    void RelayFrameOnHost();
    bool OnFrameLockLogic();
    void UpLoadNowFrameInput();
    void UpdateRender(float interpolation, int speedscale, bool logicUpdated);
}

/// <summary>
/// The driver's fixed-step clock: accumulates engine time and attempts every logic frame that
/// is due, at most 1 + <see cref="m_MaxSpeed"/> per engine frame. A missing batch grows the
/// delay; frames waiting in the receive queues give it back. Times are seconds of scaled engine
/// time in single precision: they pace the frames and never reach the game state.
/// </summary>
public sealed class LockStepLogic
{
    public float m_fAccumilatedTime;
    public float m_fNextGameTime;
    public float m_FrameDelay;
    public int m_MaxSpeed = 5;
    public float m_frameSuccCountWhenNotAllNetFrameRun;
    public float m_fFrameLen;
    public int m_MaxFrameLen = 10;
    public float m_fInterpolation;
    public int m_speedscale = 1;

    internal ILockStepDriver? m_callUnit;

    public void init()
    {
        m_fFrameLen = GameLogic.FixFrameLength();
        m_fAccumilatedTime = 0;
        m_fNextGameTime = 0;
        m_fInterpolation = 0;
        m_speedscale = 1;
        m_MaxFrameLen = 10;
    }

    public void updateLogic() => updateLogic(Time.DeltaTime);

    /// <summary>Whether <see cref="updateLogic()"/> in this engine frame will attempt a logic frame.</summary>
    internal bool IsDue() => IsDue(Time.DeltaTime);

    private bool IsDue(float dt) => m_fAccumilatedTime + dt > m_fNextGameTime + m_FrameDelay && m_MaxSpeed >= 0;

    internal void updateLogic(float dt)
    {
        ILockStepDriver driver = m_callUnit ?? throw new InvalidOperationException("LockStepLogic has no driver");
        bool due = IsDue(dt);
        m_fAccumilatedTime += dt;
        bool logicUpdated = false;
        if (due)
        {
            int i = -1;
            do
            {
                logicUpdated = true;
                driver.RelayFrameOnHost();
                bool ran = driver.OnFrameLockLogic();
                // The stop countdown ended the battle in this attempt: the counters already
                // stand at 1 and the queues still hold the old battle's frames, so nothing more
                // may run or be shown this engine frame.
                if (!driver.IsBattleRunning)
                    return;
                if (ran)
                {
                    m_fNextGameTime += m_fFrameLen;
                    int waiting = GameLogic.NetLogicFrame - GameLogic.GameLogicFrame;
                    if (waiting >= 1)
                    {
                        m_frameSuccCountWhenNotAllNetFrameRun += 1;
                        if (m_frameSuccCountWhenNotAllNetFrameRun > 20u / (uint)waiting)
                        {
                            if (m_FrameDelay > m_fFrameLen)
                                m_FrameDelay -= m_fFrameLen;
                            else
                                m_fNextGameTime -= m_fFrameLen;
                            m_frameSuccCountWhenNotAllNetFrameRun = 0;
                        }
                    }
                    GameLogic.GameLogicFrame += 1;
                    driver.UpLoadNowFrameInput();
                }
                else
                {
                    m_FrameDelay += dt;
                    m_frameSuccCountWhenNotAllNetFrameRun = 0;
                }
                m_speedscale = i + 2;
            }
            while (m_speedscale < m_MaxFrameLen
                   && m_fAccumilatedTime > m_fNextGameTime + m_FrameDelay
                   && ++i < m_MaxSpeed);
        }
        m_fInterpolation = (m_fAccumilatedTime + m_fFrameLen - m_fNextGameTime - m_FrameDelay) / m_fFrameLen;
        driver.UpdateRender(m_fInterpolation, m_speedscale, logicUpdated);
    }
}
